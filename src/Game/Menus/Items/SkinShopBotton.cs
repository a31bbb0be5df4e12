using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// One skin's button in the shop: its price until owned, then an owned mark, and an in-use mark while the
/// skin is the active one. A press buys the skin, or puts it in use once it is owned.
/// </summary>
public class SkinShopBotton : Component
{
    // 皮肤的索引
    public int _skinIndex = 0;
    [AtLeast(0)] public int SkinPrice = 0;
    public SkinManager? _skinManager;
    public GoldDisplay? goldDisplay;
    public TextLabel? PriceText;
    public UiImage? SuccessIcon;
    public UiElement? UseThisSkinIcon;
    public Vector3 scaleActive = new(1.1f, 1.1f, 1.1f);
    public Vector3 scaleDisable = new(0, 0, 0);
    public bool isUnlockSkin = false;
    public bool isUseThisSkin = false;
    // 购买失败Feed动画 
    public FeedbackPlayer? noCoinsFeedback;
    Vector2 skinInfo = Vector2.Zero;

    protected override void OnStarted()
    {
        SyncInfo();
        UpdateIcon();
    }

    // Listens only while shown: a hidden button catches up with SyncInfo when shown again.
    protected override void OnEnabled()
    {
        Listen(SkinManager.OnSkinChanged, UpdateActive);
        SyncInfo();
        UpdateIcon();
    }

    /// <summary>The button's press.</summary>
    public void OnBottonDown()
    {
        SyncInfo();
        if (isUnlockSkin)
        {
            // The switch event refreshes every enabled skin button, this one too.
            if (_skinManager.IsAlive()) _skinManager!.SwitchActiveSkin(_skinIndex);
            SoundManager.Instance?.PlayButtonSound(0);
        }
        else
        {
            SubtractCoins();
            UpdateIcon();
        }
    }

    public void UpdateActive()
    {
        SyncInfo();
        UpdateIcon();
    }

    public void SyncInfo()
    {
        if (!_skinManager.IsAlive()) return;
        skinInfo = _skinManager!.GetSkinStatus(_skinIndex);
        isUnlockSkin = skinInfo.X == 1;
        isUseThisSkin = skinInfo.Y == 1;
    }

    /// <summary>Buys the skin when the coins reach its price. Buying does not put it in use: the next press does.</summary>
    public void SubtractCoins()
    {
        var gm = qel_GameManager._instance;
        if (!gm.IsAlive()) return;
        if (gm!.globalCoins < SkinPrice)
        {
            Log.Info("金币不足");
            if (noCoinsFeedback.IsAlive()) noCoinsFeedback!.Play();
            SoundManager.Instance?.PlayButtonSound(0);
            return;
        }
        gm.globalCoins -= SkinPrice;
        PlayFigures.Count(World, PlayFigures.SkinsBought);
        SoundManager.Instance?.PlayButtonSound(1);
        // The skin and its price go to the file in one save: a crash between two would give the skin away.
        if (_skinManager.IsAlive()) _skinManager!.UnlockSkin(_skinIndex, flush: false);
        gm.SaveInventory();
        if (goldDisplay.IsAlive()) goldDisplay!.UpdateTextData();
        SyncInfo();
    }

    public void UpdateIcon()
    {
        if (isUnlockSkin)
        {
            // Owned but not in use: the price's place says what a press does now, instead of staying blank.
            bool offerUse = !isUseThisSkin;
            if (PriceText.IsAlive())
            {
                PriceText!.Object.SetActive(offerUse);
                if (offerUse) PriceText.text = World.Text.Get("menu.use", World.Log, "USE");
                ShowPriceCoin(false);
            }
            if (SuccessIcon.IsAlive()) SuccessIcon!.Object.SetActive(true);
            if (UseThisSkinIcon.IsAlive()) UseThisSkinIcon!.Transform.LocalScale = isUseThisSkin ? scaleActive : scaleDisable;
        }
        else
        {
            if (PriceText.IsAlive())
            {
                PriceText!.Object.SetActive(true);
                PriceText.text = FloatText.Format(SkinPrice);
                ShowPriceCoin(true);
            }
            if (SuccessIcon.IsAlive()) SuccessIcon!.Object.SetActive(false);
            if (UseThisSkinIcon.IsAlive()) UseThisSkinIcon!.Transform.LocalScale = scaleDisable;
        }
    }

    // The coin beside the price means coins; beside "USE" it would read as a price.
    void ShowPriceCoin(bool shown)
    {
        var coin = PriceText!.Transform.Find("Coin");
        if (coin != null && coin.Object.ActiveSelf != shown) coin.Object.SetActive(shown);
    }
}
