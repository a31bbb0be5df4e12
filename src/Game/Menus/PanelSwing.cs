using System.Collections;
using System.Numerics;
using FruitVolley.Engine;

namespace FruitVolley.Game;

/// <summary>Turns a panel about the screen's z axis along a drawn curve: the menus' opening and closing swings.</summary>
static class PanelSwing
{
    public static IEnumerator Run(World world, SceneObject? panel, Curve? curve, float duration)
    {
        float startedAt = world.Time.GameTime;
        while (true)
        {
            float elapsed = world.Time.GameTime - startedAt;
            // The last frame lands on the curve's end, not the last sample short of it: a leftover tilt of a
            // fraction of a degree steps every long edge of the panel.
            bool done = duration <= 0f || elapsed >= duration;
            float a = curve?.Evaluate(done ? 1f : elapsed / duration) ?? 0f;
            if (world.Settings.ReducedMotion) a = 0f; // panels come and go without their swing
            if (panel.IsAlive()) panel.Transform.Rotation = a == 0f ? Quaternion.Identity : Euler.ToQuaternion(0, 0, a);
            if (done) yield break;
            yield return null;
        }
    }
}
