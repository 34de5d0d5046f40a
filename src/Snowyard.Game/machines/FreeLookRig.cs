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

    /// <summary>The pitch of <see cref="Target2"/> by the first angle, at the rig's yaw.</summary>
    protected Quaternion Target2Rotation() => MathUtil.Euler(m_TiltAngle, m_LookAngle, m_PivotEulers.Z);

    /// <summary>Turns the rig and its pivot towards the angles this frame's control law set.</summary>
    protected void ApplyRotation()
    {
        m_PivotTargetRot = MathUtil.Euler(m_TiltAngle, m_PivotEulers.Y, m_PivotEulers.Z);
        RigRotation.Apply(Transform, Pivot, m_TransformTargetRot, m_PivotTargetRot, m_TurnSmoothing);
    }
}
