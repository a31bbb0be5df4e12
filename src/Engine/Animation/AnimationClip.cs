namespace FruitVolley.Engine;

/// <summary>What a clip does when its time reaches its length.</summary>
public enum AnimationWrap
{
    /// <summary>Holds the last pose and stops.</summary>
    Once,
    /// <summary>Starts again from the beginning.</summary>
    Loop,
    /// <summary>Runs back to the beginning, then forward again, for ever.</summary>
    PingPong,
}

/// <summary>What an <see cref="AnimationTrack"/> drives on its target.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position; channel x, y or z.</summary>
    Position,
    /// <summary>Local rotation as Euler angles in degrees (about z, then x, then y); channel x, y or z.</summary>
    Rotation,
    /// <summary>Local scale; channel x, y or z.</summary>
    Scale,
    /// <summary>The tint of every colour target on the object (renderers, images, labels); channel r, g, b or a.</summary>
    Color,
    /// <summary>A field of one of the object's components: a number or a flag, or one channel of a vector or colour field.</summary>
    Field,
}

/// <summary>One curve driving one value: a channel of the target's position, rotation, scale or colour, or a named field.</summary>
[Serializable]
public sealed class AnimationTrack
{
    /// <summary>The object it moves; none is the animation player's own object.</summary>
    public SceneObject? target;
    public AnimatedProperty property;
    /// <summary>x, y, z or w of a vector; r, g, b or a of a colour; empty for a field holding a single number or flag.</summary>
    public string channel = "";
    /// <summary>For <see cref="AnimatedProperty.Field"/>: the component's class name and its field's name.</summary>
    public string component = "";
    public string field = "";
    /// <summary>The value over the clip's time in seconds. A flag reads as set from 0.5 up; a whole number is rounded.</summary>
    public Curve? curve;
}

/// <summary>An event key: when the clip's time passes <see cref="time"/>, its wired calls are made.</summary>
[Serializable]
public sealed class AnimationEventKey
{
    public float time;
    public WiredEvent calls = new();
}

/// <summary>A named, authored animation: tracks of curves and event keys on one time line in seconds.</summary>
[Serializable]
public sealed class AnimationClip
{
    public string name = "";
    public AnimationWrap wrap = AnimationWrap.Once;
    /// <summary>Seconds of one pass; 0 takes the time of the last curve key or event key.</summary>
    [AtLeast(0)] public float length;
    /// <summary>Clip seconds per second of game time.</summary>
    public float speed = 1f;
    public List<AnimationTrack> tracks = new();
    public List<AnimationEventKey> events = new();

    /// <summary>Seconds of one pass: <see cref="length"/> when set, else the last key's time.</summary>
    public float Length
    {
        get
        {
            if (length > 0f) return length;
            float last = 0f;
            foreach (var t in tracks) if (t?.curve != null) last = MathF.Max(last, t.curve.Length);
            foreach (var e in events) if (e != null) last = MathF.Max(last, e.time);
            return last;
        }
    }
}
