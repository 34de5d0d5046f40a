using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Cameras;

namespace Snowyard.Game;

/// <summary>
/// One yaw and two pitch joints of a machine: "Joystick Move X" swings, "Joystick Move Y" pitches the first
/// joint (<see cref="Target2"/>: the excavator arm, the loader arm or the truck bed) and "Horizontal" the
/// second (the rig's target: the bucket, or the bed's second angle). The machine's <see cref="Profile"/> (chosen
/// by the machine switches unless the scene sets one) raises its movement, limit and angle flags on the blackboard
/// through edge latches; the truck's also steps the pose of the bed's ram rod.
/// </summary>
public class FreeLookCam1 : PivotBasedCameraRig
{
    public float m_MoveSpeed = 1f;
    public float m_TurnSpeed = 1.5f;
    public float m_TurnSmoothing = 0f;
    public float m_TiltMax = 75f;
    public float m_TiltMin = 45f;
    public bool m_VerticalAutoReturn = false;

    /// <summary>Yaw in degrees; never wrapped.</summary>
    public float m_LookAngle;

    /// <summary>First pitch: the arm or the truck bed (negative is tipped up).</summary>
    public float m_TiltAngle;
    public Vector3 m_PivotEulers;
    public Quaternion m_PivotTargetRot = Quaternion.Identity;
    public Quaternion m_TransformTargetRot = Quaternion.Identity;

    /// <summary>The part pitched by <see cref="m_TiltAngle"/>.</summary>
    public GameObject? Target2;

    /// <summary>Second pitch (the bucket), applied to the rig's target.</summary>
    public float TiltAngle1;
    public float TurnSpeed1 = 1.5f;
    public float TiltMax1 = 75f;
    public float TiltMin1 = 45f;

    public bool checkfortruckonly;
    public bool checkforExcavatoronly;
    public bool checkforWheelLoaderonly;

    /// <summary>The truck bed's ram rod (truck mode).</summary>
    public GameObject? rode;

    // Movement latches of the vertical and horizontal axes.
    private bool Onetimechecky = true;
    private bool Onetimechecky1 = true;

    private JointRigProfile? _profile;

    /// <summary>
    /// The machine's joints (limits, angle and movement flags). Left unset, the machine switches above choose it on
    /// the first frame.
    /// </summary>
    public JointRigProfile? Profile
    {
        get => _profile ??= JointRigProfile.For(this);
        set => _profile = value;
    }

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
    public void HandleRotationMovement()
    {
        if (Time.TimeScale < float.Epsilon) return;

        float x = Input.GetAxisRaw("Joystick Move X");
        float y = Input.GetAxisRaw("Joystick Move Y");
        float h = Input.GetAxisRaw("Horizontal");
        float frames = RigPace.Frames;

        m_LookAngle += x * m_TurnSpeed * frames;
        m_TransformTargetRot = MathUtil.Euler(0f, m_LookAngle, 0f);

        if (m_VerticalAutoReturn)
        {
            m_TiltAngle = y > 0f ? -m_TiltMin * MathF.Min(y, 1f) : 0f;
        }
        else
        {
            m_TiltAngle += y * m_TurnSpeed * frames;
            TiltAngle1 -= h * TurnSpeed1 * frames;
            GlobalScripts.bucketMoved = h != 0f;
            m_TiltAngle = Math.Clamp(m_TiltAngle, -m_TiltMin, m_TiltMax);
            TiltAngle1 = Math.Clamp(TiltAngle1, -TiltMin1, TiltMax1);
        }

        var profile = Profile;
        profile?.Block(this);
        MovementFlags(profile, y, h);

        m_PivotTargetRot = MathUtil.Euler(m_TiltAngle, m_PivotEulers.Y, m_PivotEulers.Z);
        if (Target is not null)
        {
            if (Target2 is not null) Target2.Transform.Rotation = MathUtil.Euler(m_TiltAngle, m_LookAngle, m_PivotEulers.Z);
            Target.Rotation = MathUtil.Euler(TiltAngle1, m_LookAngle, m_PivotEulers.Z);
        }

        RigRotation.Apply(Transform, Pivot, m_TransformTargetRot, m_PivotTargetRot, m_TurnSmoothing);
    }

    private void MovementFlags(JointRigProfile? profile, float y, float h)
    {
        if (y != 0f && Onetimechecky)
        {
            profile?.VerticalStarted(y > 0f);
            Onetimechecky = false;
        }
        else if (y == 0f && !Onetimechecky)
        {
            profile?.VerticalStopped();
            Onetimechecky = true;
        }

        if (h != 0f && Onetimechecky1)
        {
            profile?.HorizontalStarted(h > 0f);
            Onetimechecky1 = false;
        }
        else if (h == 0f && !Onetimechecky1)
        {
            profile?.HorizontalStopped();
            Onetimechecky1 = true;
        }
    }

    protected override void FollowTarget(float deltaTime)
    {
        if (Target is null) return;
        Transform.Position = MathUtil.Lerp(Transform.Position, Target.Position, deltaTime * m_MoveSpeed);
    }

    /// <summary>
    /// Lines the yaw up with a machine being switched to: with <paramref name="check"/> the machine's heading
    /// (<paramref name="obj"/>'s world yaw, 0 to 360), otherwise <see cref="Target2"/>'s, so the swing goes on
    /// where the joint stands. <paramref name="yvalue"/> is not used. The pitch angles are left alone.
    /// </summary>
    public void SetTruckRotation(GameObject obj, float yvalue, bool check)
    {
        if (check) m_LookAngle = obj.Transform.EulerAngles.Y;
        else if (Target2 is not null) m_LookAngle = Target2.Transform.EulerAngles.Y;
    }
}
