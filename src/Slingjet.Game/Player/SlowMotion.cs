using Slingjet.Engine;
using Slingjet.Game.Menus;

namespace Slingjet.Game.Player;

/// <summary>
/// While a mid-air fuel jump is aimed: brakes the character every physics step, empties the radial timer and bends
/// the music's pitch. Running out of time cancels the aim and spends the fuel jump. The world keeps its speed.
/// </summary>
public sealed class SlowMotion : Component
{
    public const string SlowMotionTweenId = "slowmotionTween";

    public readonly GameEvent OnSlowMotionActivated = new("OnSlowMotionActivated");
    public readonly GameEvent OnSlowMotionDeActivated = new("OnSlowMotionDeActivated");

    public RigidBody? playerBody;
    public PlayerMovement? playerMovement;

    /// <summary>Factor applied to the character's velocity every physics step while running.</summary>
    public float slowSpeed = 0.9f;

    /// <summary>Seconds of scaled time the aim may take.</summary>
    public float slowMotionDuration = 2f;

    /// <summary>Pitch drop per second; recomputed at every start from the total and the duration.</summary>
    public float pitchReduction = 0.1f;

    public float totalPitchReduction = 0.5f;

    /// <summary>The radial timer; active only while slow motion runs.</summary>
    public GameObject? radialFill;

    /// <summary>The timer's image; its fill amount shows the time left.</summary>
    public UiImage? fill;

    public bool doingSlowmotion { get; set; }

    /// <summary>The end of the running slow motion's time (null before the first).</summary>
    public TimedCall? curRoutine;
    private readonly Action endSlowMotion;

    public SlowMotion() => endSlowMotion = EndSlowMotion;

    public Action<float>? FillSetter;
    public Func<float>? FillGetter;

    protected override void OnCreate()
    {
        playerBody = GetComponent<RigidBody>();
        playerMovement = GetComponent<PlayerMovement>();
    }

    protected override void OnStart() => CreateFillCallbacks();

    private void CreateFillCallbacks()
    {
        FillGetter ??= () => fill != null ? fill.FillAmount : 0f;
        FillSetter ??= value => { if (fill != null) fill.FillAmount = value; };
    }

    protected override void FixedUpdate()
    {
        if (doingSlowmotion) SlowTime();
    }

    /// <summary>Stops any slow motion in progress, then starts a new one.</summary>
    public void Go()
    {
        Cancel();
        // The end is listed before the start's own work runs (its event may start routines), as a routine's was.
        var end = After(slowMotionDuration, endSlowMotion);
        if (end.IsPending) StartSlowMotion();
        curRoutine = end;
    }

    /// <summary>Stops the sequence and the timer, then resets; harmless when nothing runs.</summary>
    public void Cancel()
    {
        if (curRoutine != null)
        {
            Runtime.Tweens.Kill(SlowMotionTweenId);
            Cancel(curRoutine.Value);
        }
        ResetTime();
    }

    private void StartSlowMotion()
    {
        OnSlowMotionActivated.Raise();
        playerMovement?.RemoveGravity();
        if (fill != null) fill.FillAmount = 1f;
        radialFill?.SetActive(true);
        CreateFillCallbacks();
        Runtime.Tweens.To(FillGetter!, FillSetter!, 0f, slowMotionDuration).SetId(SlowMotionTweenId).SetTarget(this);
        doingSlowmotion = true;
        pitchReduction = totalPitchReduction / slowMotionDuration;
    }

    private void EndSlowMotion()
    {
        if (doingSlowmotion) ResetTime();
    }

    /// <summary>One physics step of braking and pitch bending.</summary>
    public void SlowTime()
    {
        if (playerBody.Exists()) playerBody.Velocity *= slowSpeed;
        AudioManager.Instance(Runtime)?.ReduceAudioPitch(pitchReduction);
    }

    /// <summary>Ends running slow motion: timer hidden, pitch restored, aim cancelled, gravity back.</summary>
    public void ResetTime()
    {
        if (!doingSlowmotion) return;
        radialFill?.SetActive(false);
        AudioManager.Instance(Runtime)?.ResetAudioPitch();
        OnSlowMotionDeActivated.Raise();
        // Cleared before CancelJump, which may call Cancel again and must then stop at the check above.
        doingSlowmotion = false;
        playerMovement?.CancelJump();
        playerMovement?.RestoreGravity();
    }
}
