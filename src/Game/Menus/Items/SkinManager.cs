using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The aim-line skins: per skin an owned flag and an in-use flag in the saved store ("Skin_{i}_Unlocked",
/// "Skin_{i}_Active"), written and flushed at once. Skin 0 is owned and in use on a fresh store. A switch
/// tells the game manager which skin the aim line draws from the next level on, and every shop button.
/// </summary>
public class SkinManager : Component
{
    [AtLeast(0)] public int totalSkins = 3;
    public static readonly ClassEvent OnSkinChanged = new();

    protected override void OnStarted()
    {
        EnsureFirstSkin();
        RestoreActiveSkin();
    }

    static string UnlockedKey(int index) => "Skin_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_Unlocked";
    static string ActiveKey(int index) => "Skin_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_Active";

    // Only a store that has never heard of skin 0 gets it; any stored value, even 0, is left alone.
    void EnsureFirstSkin()
    {
        var store = World.Store;
        if (store.HasKey(UnlockedKey(0))) return;
        store.SetInt(UnlockedKey(0), 1);
        store.SetInt(ActiveKey(0), 1);
        store.Flush();
    }

    // The skin the shop shows in use is the one the aim line draws, also after a restart: otherwise a saved
    // choice would read "in use" on the shop while the line went back to the first skin at every launch.
    void RestoreActiveSkin()
    {
        var gm = qel_GameManager._instance;
        if (!gm.IsAlive()) return;
        for (int i = 0; i < totalSkins; i++)
        {
            if (!IsSkinActive(i) || !IsSkinUnlocked(i)) continue;
            gm!.skinIndex = i;
            return;
        }
    }

    public bool IsSkinUnlocked(int index) => World.Store.GetInt(UnlockedKey(index), 0) == 1;

    public bool IsSkinActive(int index) => World.Store.GetInt(ActiveKey(index), 0) == 1;

    /// <summary>Owns the skin; <paramref name="flush"/> false leaves the save to a caller that writes more with it (the price).</summary>
    public void UnlockSkin(int index, bool flush = true)
    {
        World.Store.SetInt(UnlockedKey(index), 1);
        if (flush) World.Store.Flush();
    }

    /// <summary>Makes <paramref name="index"/> the only skin in use and the one the aim line draws.</summary>
    public void SwitchActiveSkin(int index)
    {
        var store = World.Store;
        for (int i = 0; i < totalSkins; i++) store.SetInt(ActiveKey(i), 0);
        store.SetInt(ActiveKey(index), 1);
        var gm = qel_GameManager._instance;
        if (gm.IsAlive()) gm!.skinIndex = index;
        store.Flush();
        OnSkinChanged.Raise();
    }

    /// <summary>x: the stored owned flag, y: the stored in-use flag (0 when absent).</summary>
    public Vector2 GetSkinStatus(int index) =>
        new(World.Store.GetInt(UnlockedKey(index), 0), World.Store.GetInt(ActiveKey(index), 0));

    /// <summary>
    /// Takes back the aim lines bought: every skin's owned and in-use flags are erased and skin 0 is owned and in
    /// use again, saved at once. Nothing else of the saved progress is touched (coins, levels, items, best scores,
    /// hints seen, daily bests), so closing the game right after a reset loses only what the question warned of:
    /// erasing the whole file and waiting for the next settlement to write memory back lost everything to a player
    /// who quit first. The aim line goes back to skin 0 with the shop's "in use".
    /// </summary>
    public void ResetAllData()
    {
        var store = World.Store;
        foreach (var key in store.Values.Keys.Where(k => k.StartsWith("Skin_", StringComparison.Ordinal)).ToList())
            store.DeleteKey(key);
        EnsureFirstSkin();
        var gm = qel_GameManager._instance;
        if (gm.IsAlive()) gm!.skinIndex = 0;
    }
}
