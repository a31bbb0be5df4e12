/*
 * Three strands steer one fox through shared fields. The fullness tick drains fullness, sets speed
 * and sight radius by hunger band and hands the agent each new destination; the detection routine,
 * fed by the trigger reports, picks the nearest fruit as food_target and eats it; a hard blow
 * switches the agent off, then turns the fox upright and panics it. The tick copies food_target
 * into target and range, except while hasWarnedStunned is set, when the panic's own values stand.
 * The hasWarned flags hold which band has been entered, so clearing them makes the next tick apply
 * a band afresh.
 */
using System.Collections;
using System.Numerics;
using FruitVolley.Engine;
using FruitVolley.Game;

namespace QEL;

/// <summary>
/// A fox that wanders the walkable ground, hunts the nearest fruit it notices, carries it in its mouth and
/// swallows it after five chews (the player pays for it; the fox grows fuller). Its hunger drains every
/// <see cref="FullnessDI_time"/> seconds: hungry it hurries and sees further, full it rests. A hard blow knocks it
/// over; it gets up, turns upright and runs off in a panic for <see cref="run_time"/> seconds.
/// Sits on the body object of a fox template, whose root vanishes with it.
/// </summary>
public class FOX : Component
{
    public NavAgent? navMA;
    public SceneObject? Mouth;
    [AtLeast(0)] public float MouthRange = 2f;
    [AtLeast(0)] public float _triggerForce = 15f;
    [AtLeast(0)] public float navMA_wakeup_time = 2f;
    SceneObject? target;
    /// <summary>
    /// Written by the detection routine and read by the tick, which turns it into target and range.
    /// </summary>
    SceneObject? food_target;
    // 速度
    [AtLeast(0)] public float init_speed;
    [AtLeast(0)] public float eat_speed = 1.2f;
    [AtLeast(0)] public float run_speed = 1.5f;
    /// <summary>
    /// Share of the remaining turn made per second: 5 at a 0.02 s frame covers a tenth of it.
    /// </summary>
    public float RotationSpeed = 5f;
    // 随机巡逻范围
    float range;
    [AtLeast(0)] public float Hunt_Range = 5f;
    [AtLeast(0)] public float Escape_Range = 10f;
    // 探测范围
    public SphereCollider? DetectSphere;
    /// <summary>
    /// Both ends of the accepted range count, so equal values admit a single kind.
    /// </summary>
    public FruitType fruitType_Max = FruitType.one;
    public FruitType fruitType_Min = FruitType.one;
    [AtLeast(0)] public float DRange = 2.5f;
    [AtLeast(0)] public float DRangeHunger = 4.5f;
    [AtLeast(0)] public float run_time = 6f;
    // 饱食度控制
    public float fullness = 50f;
    float decreaseRate = 1f;
    /// <summary>
    /// Paces the choice of a new destination as well as the drain.
    /// </summary>
    [AtLeast(0)] public float FullnessDI_time = 1f;
    public bool hasWarnedLowFullness;
    public bool hasWarnedModerateFullness;
    public bool hasWarnedSuperFullness;
    public bool hasWarnedStunned;
    /// <summary>
    /// Set from pick-up to swallow; FoxLooks nods the head while it holds.
    /// </summary>
    public bool isEating;
    // Bindings: the position of the shot's impact
    public SceneObject? ImpactPosition;
    // Feedbacks
    public FeedbackPlayer? Feedback;
    // Sized for a heap within range, so a fruit rolling in allocates nothing.
    [RuntimeOnly] public List<SceneObject> detect = new(32);
    [RuntimeOnly] public Routine? fruitDetectionCoroutine;
    readonly List<Collider> _fruitColliders = new();

    public SceneObject? Target => target;
    public SceneObject? FoodTarget => food_target;
    public float Range => range;

    // The fullness tick starts with the fox's first frame, when the ground it walks on has been laid.
    protected override void OnStarted() => StartRoutine(DecreaseFullnessOverTime());

    /// <summary>
    /// Each band acts once on entry, guarded by its flag. From 50 the first tick gives 49 and
    /// enters the moderate band; the 30th gives 20 and enters the low one.
    /// </summary>
    public IEnumerator DecreaseFullnessOverTime()
    {
        while (true)
        {
            fullness = MathF.Max(fullness - decreaseRate, 0f);
            if (!hasWarnedStunned)
            {
                if (fullness <= 20f && !hasWarnedLowFullness)
                {
                    LowFullnessBehaviour();
                    hasWarnedLowFullness = true;
                    hasWarnedModerateFullness = false;
                }
                else if (fullness > 20f && fullness <= 80f && !hasWarnedModerateFullness)
                {
                    ModerateFullnessBehaviour();
                    hasWarnedModerateFullness = true;
                    hasWarnedSuperFullness = false;
                }
                else if (fullness > 80f && !hasWarnedSuperFullness)
                {
                    HighFullnessBehaviour_Rest();
                    hasWarnedLowFullness = false;
                    hasWarnedModerateFullness = false;
                    hasWarnedSuperFullness = true;
                }

                if (navMA.IsAlive() && navMA!.Velocity.LengthSquared() > 0f)
                {
                    if (Feedback.IsAlive()) Feedback!.Play(ImpactPosition.IsAlive() ? ImpactPosition!.Transform.Position : Transform.Position, _triggerForce);
                    Log.Info("角色正在移动");
                }
                else Log.Info("角色已停止");

                // A swallowed fruit can stay in food_target until the detection routine's next
                // pass; the alive test already treats it as none.
                if (!food_target.IsAlive())
                {
                    target = Object;
                    range = Hunt_Range;
                }
                else
                {
                    target = food_target;
                    // With no spread the destination below is the fruit's own position.
                    range = 0f;
                }
            }

            // This flag is what makes a full fox rest: it gets no new destination. The agent test
            // skips a fox that is still knocked over.
            if (!hasWarnedSuperFullness && navMA.IsAlive() && navMA!.IsActiveAndEnabled)
            {
                // The point falls in a square, not a circle: a range of 5 can send the fox about
                // 7.1 away at a corner.
                float x = ActorRandom.Range(-range, range);
                float z = ActorRandom.Range(-range, range);
                var centre = (target ?? Object).Transform.Position;
                navMA.Destination = centre + new Vector3(x, 0, z);
            }
            yield return Wait.Seconds(FullnessDI_time);
        }
    }

    public void LowFullnessBehaviour()
    {
        SoundManager.Instance?.PlayCallAudio(11);
        Log.Info("狐狸超级需要吃东西!");
        // Speeds are multiples of init_speed, never of the current speed, so repeated changes
        // don't pile up: 4 gives 4.8 when hungry and 6 in a panic.
        if (navMA.IsAlive()) navMA!.speed = eat_speed * init_speed;
        if (DetectSphere.IsAlive()) DetectSphere!.radius = DRangeHunger;
    }

    public void ModerateFullnessBehaviour()
    {
        SoundManager.Instance?.PlayCallAudio(11);
        Log.Info("狐狸需要吃东西!");
        if (navMA.IsAlive()) navMA!.speed = init_speed;
        if (DetectSphere.IsAlive()) DetectSphere!.radius = DRange;
    }

    public void HighFullnessBehaviour_Rest()
    {
        Log.Info("狐狸吃饱了!");
        SoundManager.Instance?.PlayCallAudio(11);
    }

    // ------------------------------------------------------------ blows

    protected override void OnContactEnter(Contact contact)
    {
        if (contact.RelativeVelocity.Length() < _triggerForce) return;
        // Each blow schedules its own wake-up; earlier ones still come.
        CallLater("navMAWakeupTime", navMA_wakeup_time);
        // The agent stays off until RotateOverTime has the fox upright, so it doesn't steer a
        // tumbling body.
        if (navMA.IsAlive()) navMA!.Enabled = false;
        Log.Info("狐狸受撞击!");
    }

    [CalledLater]
    public void navMAWakeupTime() => StartRoutine(RotateOverTime());

    public IEnumerator RotateOverTime()
    {
        // The dot product with the identity is simply W, which nears 1 as the fox comes upright.
        while (Quaternion.Dot(Transform.Rotation, Quaternion.Identity) <= 0.999999f)
        {
            // The clamp keeps a long frame from turning past upright.
            float t = Math.Clamp(RotationSpeed * Time.DeltaTime, 0f, 1f);
            var rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, Quaternion.Identity, t));
            // W near -1 is the same orientation as W near 1, so the sign is dropped before
            // measuring the angle; 0.9659 gives 30 degrees. Above 0.999999, about 0.16 degrees,
            // the angle counts as 0 and the rotation snaps.
            float dot = MathF.Abs(rotation.W);
            float angle = dot > 0.999999f ? 0f : 2f * MathF.Acos(MathF.Min(dot, 1f)) * 180f / MathF.PI;
            if (angle < 0.1f)
            {
                Transform.Rotation = Quaternion.Identity;
                break;
            }
            Transform.Rotation = rotation;
            yield return null;
        }
        if (navMA.IsAlive()) navMA!.Enabled = true;
        StartRoutine(StunnedBehaviour());
    }

    public IEnumerator StunnedBehaviour()
    {
        SoundManager.Instance?.PlayCallAudio(11);
        Log.Info("狐狸受惊!");
        target = Object;
        if (navMA.IsAlive()) navMA!.speed = run_speed * init_speed;
        // From here the tick leaves bands, target and range alone but goes on draining fullness.
        hasWarnedStunned = true;
        range = Escape_Range;
        yield return Wait.Seconds(run_time);
        // With the flags cleared, the next tick enters the band that fits the current fullness,
        // and the low and moderate bands replace the panic speed.
        hasWarnedLowFullness = false;
        hasWarnedModerateFullness = false;
        hasWarnedSuperFullness = false;
        hasWarnedStunned = false;
        Log.Info("狐狸脱离惊吓!");
    }

    // ------------------------------------------------------------ noticing fruits

    protected override void OnTriggerEnter(Collider other)
    {
        if (FruitDetection.Accepts(other, fruitType_Min, fruitType_Max) is not { } fruit) return;
        detect.Add(fruit);
        // One routine serves the whole list, so further fruits only join it.
        fruitDetectionCoroutine ??= StartRoutine(HandleFruitWithinRange(0));
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Leaves ignores colliders that are disabled or being destroyed, so a fruit taken by
        // PickUp stays listed and the chewing goes on.
        if (!FruitDetection.Leaves(other, detect)) return;
        if (detect.Count == 0 && fruitDetectionCoroutine != null)
        {
            StopRoutine(fruitDetectionCoroutine);
            fruitDetectionCoroutine = null;
        }
    }

    /// <summary>
    /// The parameter counts chews. The pass that picks the fruit up leaves it at 0, and the five
    /// passes after it bring it to 5, so swallowing comes about five seconds after the pick-up.
    /// </summary>
    public IEnumerator HandleFruitWithinRange(int a)
    {
        while (true)
        {
            if (detect.Count == 0) food_target = null;
            else if (FruitDetection.Nearest(detect, Transform.Position, out float distance) is { } nearest)
            {
                food_target = nearest;
                if (distance < MouthRange)
                {
                    if (!isEating) PickUp(nearest);
                    else if (++a >= 5)
                    {
                        Swallow(nearest);
                        a = 0;
                        isEating = false;
                    }
                }
            }
            yield return Wait.Seconds(1f);
        }
    }

    void PickUp(SceneObject fruit)
    {
        // Without body and colliders the fruit can hang from the mouth without physics pulling or
        // pushing it.
        if (fruit.GetComponent<Body>() is { } body) { body.Enabled = false; Destroy(body); }
        fruit.GetComponents(_fruitColliders);
        foreach (var collider in _fruitColliders) { collider.Enabled = false; Destroy(collider); }
        _fruitColliders.Clear();
        if (Mouth.IsAlive())
        {
            fruit.Transform.SetParent(Mouth!.Transform, keepWorldPose: true);
            fruit.Transform.LocalPosition = Vector3.Zero;
        }
        isEating = true;
        Log.Info("狐狸吃到水果!");
        SoundManager.Instance?.PlayCallAudio(10);
    }

    void Swallow(SceneObject fruit)
    {
        // Accepts listed only objects with this component. A kind numbered 2 costs 6 coins and
        // adds 30 fullness: from 75 that makes 105, and the fox rests until 25 ticks have brought
        // it back to 80.
        int k = (int)fruit.GetComponent<Talvo_Fruit>()!.fruitType;
        var gm = qel_GameManager._instance;
        if (gm.IsAlive())
        {
            gm!.gameCoins -= 2 * (k + 1);
            gm.CutCoins();
        }
        fullness += 10 * (k + 1);
        WildlifeFigures.FruitEaten(World);
        Destroy(fruit);
    }

    // The whole fox goes with its body.
    protected override void OnDestroyed()
    {
        // The component must sit directly under the template's root: SpawnFox parents that root to
        // the spawner, which would be destroyed instead if this sat on the root itself.
        var root = Transform.Parent;
        if (root.IsAlive()) root!.Object.Destroy();
    }
}
