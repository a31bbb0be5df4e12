using System.Numerics;

namespace FruitVolley.Engine;

public enum FeedbackKind
{
    /// <summary>Scale springs out by <see cref="FeedbackEffect.amount"/> and settles back.</summary>
    ScalePunch,
    /// <summary>Local position shakes by up to <see cref="FeedbackEffect.amount"/> on each axis, dying away.</summary>
    PositionShake,
    /// <summary>Local rotation shakes by up to <see cref="FeedbackEffect.amount"/> degrees about each axis, dying away.</summary>
    RotationShake,
    /// <summary>Every colour target on the object and below turns <see cref="FeedbackEffect.color"/> and fades back.</summary>
    ColorFlash,
    Show,
    Hide,
    /// <summary>Plays the particle effects (playable effects) on the object and below; stops them after <see cref="FeedbackEffect.duration"/> when it is above 0.</summary>
    PlayParticles,
    /// <summary>Plays <see cref="FeedbackEffect.clip"/> once: on the object's audio source if it has one, else on the mixer.</summary>
    PlaySound,
    /// <summary>Holds every later effect back by <see cref="FeedbackEffect.duration"/>.</summary>
    Delay,
}

/// <summary>
/// One step of a feedback player. It starts <see cref="delay"/> seconds after the effects before it were
/// released (the start of the play, or the end of the last <see cref="FeedbackKind.Delay"/>), runs for
/// <see cref="duration"/> and then leaves its target as it found it (show and hide stay).
/// </summary>
[Serializable]
public sealed class FeedbackEffect
{
    public FeedbackKind kind;
    /// <summary>The object it acts on; none means the feedback player's own object.</summary>
    public SceneObject? target;
    [AtLeast(0)] public float delay;
    [AtLeast(0)] public float duration = 0.3f;
    /// <summary>Punch size (added to the scale), shake size (units, or degrees for rotation); times the play's intensity.</summary>
    public Vector3 amount = new(0.2f, 0.2f, 0.2f);
    /// <summary>Shakes per second.</summary>
    [AtLeast(0)] public float frequency = 20f;
    public Color color = Color.White;
    public AudioClip? clip;
    [AtLeast(0)] public float volume = 1f;
    /// <summary>
    /// Optional shape over the effect's run, stretched so that its length spans the duration (keys from 0 to 1
    /// read as fractions of the run). For a punch the scale offset (times amount), for a shake its strength,
    /// for a flash how much of the colour shows. Without it: a springy punch, shakes that die away, a flash that fades out.
    /// </summary>
    public Curve? curve;
}
