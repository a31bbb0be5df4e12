using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>
/// The aim pad: fires <see cref="OnPress"/> in every frame while it is held and <see cref="OnRelease"/> when the
/// pointer lifts. A tap too short for any frame to see it counts as a click; after two such clicks the pad no
/// longer fires its press event.
/// </summary>
public class aimUI : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler
{
    public WiredEvent OnPress = new();
    public WiredEvent OnRelease = new();
    float pressDurationTime = 0;
    bool isDown = false;
    bool isPress = false;
    float downTime = 0;
    int clickTimes = 0;

    public void OnPointerDown(PointerEvent eventData)
    {
        isDown = true;
        downTime = 0;
    }

    protected override void OnFrame()
    {
        if (!isDown) return;
        downTime += Time.DeltaTime;
        if (downTime >= pressDurationTime)
        {
            isPress = true;
            if (clickTimes < 2) OnPress.Invoke();
        }
    }

    public void OnPointerUp(PointerEvent eventData)
    {
        isDown = false;
        OnRelease.Invoke();
    }

    public void OnPointerClick(PointerEvent eventData)
    {
        if (isPress) isPress = false;
        else clickTimes++;
    }

    public void OnPointerExit(PointerEvent eventData)
    {
    }
}
