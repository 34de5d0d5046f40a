using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Cameras;

namespace Snowyard.Game;

/// <summary>
/// What the two joint rigs <see cref="FreeLookCam"/> and <see cref="FreeLookCam1"/> share: the swing and first
/// pitch angles with their speeds and limits, the part pitched by the first angle (<see cref="Target2"/>), the
/// rig's pose taken from the pivot on waking, following the target and one control-law pass a frame.
/// </summary>
public abstract class FreeLookRig : PivotBasedCameraRig
{
    public float m_MoveSpeed = 1f;
    public float m_TurnSpeed = 1.5f;

    /// <summary>The first pitch's speed in degrees a frame at full stick; left NaN, the swing's (<see cref="m_TurnSpeed"/>).</summary>
    public float m_PitchSpeed = float.NaN;

    protected float PitchSpeed => float.IsNaN(m_PitchSpeed) ? m_TurnSpeed : m_PitchSpeed;

    /// <summary>How the joints build up speed and stop (<see cref="Hydraulics.Instant"/>: at once).</summary>
    public Hydraulics Flow = Hydraulics.Instant;

    protected JointFlow SwingFlow, PitchFlow;

    /// <summary>
    /// How full the machine's bucket or forks are, 0 (empty) to 1 (full), if assigned: the pitch joints lose speed in
    /// proportion, down to <see cref="Hydraulics.LadenShare"/> of it when full. Unassigned, a rig goes by the
    /// blackboard's full-bucket flag (<see cref="UnassignedLoad"/>).
    /// </summary>
    public Func<float>? Load;

    /// <summary>The load share a rig without <see cref="Load"/> goes by.</summary>
    protected virtual float UnassignedLoad => 0f;

    /// <summary>The share of their full speed the pitch joints have with the load held now.</summary>
    public float LadenScale()
    {
        float load = Math.Clamp(Load?.Invoke() ?? UnassignedLoad, 0f, 1f);
        return 1f - (1f - Flow.LadenShare) * load;
    }
    public float m_TurnSmoothing = 0f;
    public float m_TiltMax = 75f;
    public float m_TiltMin = 45f;
    public bool m_VerticalAutoReturn = false;

    /// <summary>Yaw in degrees; never wrapped, so it keeps growing while the rig swings one way.</summary>
    public float m_LookAngle;

    /// <summary>First pitch: the boom, the arm or the truck bed (negative is tipped up).</summary>
    public float m_TiltAngle;
    public Vector3 m_PivotEulers;
    public Quaternion m_PivotTargetRot = Quaternion.Identity;
    public Quaternion m_TransformTargetRot = Quaternion.Identity;

    /// <summary>The part pitched by <see cref="m_TiltAngle"/>.</summary>
    public GameObject? Target2;

    /// <summary>
    /// The joints are a linkage (the excavator's boom, arm and bucket): each pitch turns its part relative to the
    /// link it hangs on, so a joint carries everything beyond it. Otherwise each part is set to a world pitch at the
    /// rig's yaw.
    /// </summary>
    public bool Chained;

    /// <summary>The bucket on hard ground, whose relief stops a joint pressing it deeper (the excavator only).</summary>
    public BucketGround? Relief;

    /// <summary>How the first pitch turns its part on a linkage (<see cref="Chained"/> only).</summary>
    public JointTravel Travel = JointTravel.Same;

    protected override void Awake()
    {
        base.Awake();
        if (Pivot is not null)
        {
            m_PivotEulers = Pivot.EulerAngles;
            m_PivotTargetRot = Pivot.LocalRotation;
        }
        m_TransformTargetRot = Transform.LocalRotation;
    }

    protected override void Update() => HandleRotationMovement();

    /// <summary>The whole control law for one frame.</summary>
    public abstract void HandleRotationMovement();

    protected override void FollowTarget(float deltaTime)
    {
        if (Target is null) return;
        Transform.Position = MathUtil.Lerp(Transform.Position, Target.Position, deltaTime * m_MoveSpeed);
    }

    /// <summary>This frame's swing in degrees for the swing control <paramref name="x"/>.</summary>
    protected float SwingStep(float x) =>
        SwingFlow.Step(x, Flow.SwingRise, Flow.SwingFall, Time.DeltaTime) * m_TurnSpeed * RigPace.Frames;

    /// <summary>This frame's motion in degrees of a pitch joint for its control, at <paramref name="speed"/> degrees a frame.</summary>
    protected float JointStep(ref JointFlow flow, float control, float speed) =>
        flow.Step(control, Flow.Rise, Flow.Fall, Time.DeltaTime) * speed * RigPace.Frames;

    /// <summary>Keeps a joint angle in its travel; a joint that meets an end stops there.</summary>
    protected static float Limit(ref JointFlow flow, float angle, float min, float max)
    {
        float limited = Math.Clamp(angle, min, max);
        if (limited != angle) flow.Stop();
        return limited;
    }

    /// <summary>
    /// Pitches a part by <paramref name="angle"/>: on its parent link through its <paramref name="travel"/> when
    /// <see cref="Chained"/>, else in the world at the rig's yaw.
    /// </summary>
    protected void Pitch(Transform part, float angle, JointTravel travel)
    {
        if (Chained) part.LocalRotation = MathUtil.Euler(travel.Of(angle), 0f, 0f);
        else part.Rotation = MathUtil.Euler(angle, m_LookAngle, m_PivotEulers.Z);
    }

    /// <summary>Turns the rig and its pivot towards the angles this frame's control law set.</summary>
    protected void ApplyRotation()
    {
        m_PivotTargetRot = MathUtil.Euler(m_TiltAngle, m_PivotEulers.Y, m_PivotEulers.Z);
        RigRotation.Apply(Transform, Pivot, m_TransformTargetRot, m_PivotTargetRot, m_TurnSmoothing);
    }
}
