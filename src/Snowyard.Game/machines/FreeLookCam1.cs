using System.Numerics;
using Snowyard.Engine;
using Snowyard.Kits.Cameras;

namespace Snowyard.Game;

/// <summary>
/// One yaw and two pitch joints of a machine: "Joystick Move X" swings, "Joystick Move Y" pitches the first
/// joint (<see cref="Target2"/>: the excavator arm, the loader arm or the truck bed) and "Horizontal" the
/// second (the rig's target: the bucket, or the bed's second angle). The mode switches say which machine it
/// is; each active mode raises its movement, limit and angle flags on the blackboard through edge latches.
/// In truck mode it also steps the pose of the bed's ram rod.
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

    // Rod band latches: a band's pose is applied once on entering it.
    private bool onetimecheckforrode = true;
    private bool onetimecheckforrode1 = true;
    private bool onetimecheckforrode2 = true;

    // Angle latches.
    private bool checkempty = false;
    private bool checkemptytruck = false;
    private bool checkfill = true;
    private bool checkfilltruck = true;

    // Limit latches. They start false, so a joint that is already at a limit on the first frame raises no
    // flag until it has come away from the limit once.
    private bool OnetimecheckBucketMinAngle = false;
    private bool OnetimecheckBucketMaxAngle = false;
    private bool OnetimecheckArmMinAngle = false;
    private bool OnetimecheckArmMaxAngle = false;
    private bool OnetimecheckTruckMaxAngle = false;
    private bool OnetimecheckLoaderBucketMinAngle = false;
    private bool OnetimecheckLoaderBucketMaxAngle = false;
    private bool OnetimecheckLoaderArmMinAngle = false;
    private bool OnetimecheckLoaderArmMaxAngle = false;

    protected override void Awake()
    {
        base.Awake();
        if (Pivot is not null)
        {
            m_PivotEulers = Pivot.EulerAngles;
            m_PivotTargetRot = Pivot.LocalRotation;
        }
        m_TransformTargetRot = Transform.LocalRotation;
        onetimecheckforrode = true;
        onetimecheckforrode1 = true;
        onetimecheckforrode2 = true;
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

        if (checkforWheelLoaderonly) LoaderBlock();
        if (checkfortruckonly) TruckBlock();
        if (checkforExcavatoronly) ExcavatorBlock();

        VerticalMovementFlags(y);
        HorizontalMovementFlags(h);

        m_PivotTargetRot = MathUtil.Euler(m_TiltAngle, m_PivotEulers.Y, m_PivotEulers.Z);
        if (Target is not null)
        {
            if (Target2 is not null) Target2.Transform.Rotation = MathUtil.Euler(m_TiltAngle, m_LookAngle, m_PivotEulers.Z);
            Target.Rotation = MathUtil.Euler(TiltAngle1, m_LookAngle, m_PivotEulers.Z);
        }

        RigRotation.Apply(Transform, Pivot, m_TransformTargetRot, m_PivotTargetRot, m_TurnSmoothing);
    }

    private void LoaderBlock()
    {
        // The loader's bucket is carried by its arm: it can never stand higher than the arm.
        if (m_TiltAngle < TiltAngle1) TiltAngle1 = m_TiltAngle;

        EdgeLatch.Write(TiltAngle1 <= -80f, ref OnetimecheckLoaderBucketMinAngle, ref GlobalScripts.LoaderBucketAudiofullAngle);
        EdgeLatch.Write(TiltAngle1 >= 5f, ref OnetimecheckLoaderBucketMaxAngle, ref GlobalScripts.LoaderBucketAudiofullAngle);
        EdgeLatch.Write(m_TiltAngle <= -70f, ref OnetimecheckLoaderArmMinAngle, ref GlobalScripts.LoaderArmAudiofullAngle);
        EdgeLatch.Write(m_TiltAngle >= 5f, ref OnetimecheckLoaderArmMaxAngle, ref GlobalScripts.LoaderArmAudiofullAngle);
    }

    private void TruckBlock()
    {
        float a = m_TiltAngle;
        if (a < TiltAngle1) TiltAngle1 = a;

        // Ram rod poses by bed angle; each band's pose is set once on entering it.
        if (a > -35f && a < -25f && onetimecheckforrode)
        {
            SetRodPose(11.5f, -26.5f);
            onetimecheckforrode = false; onetimecheckforrode1 = true; onetimecheckforrode2 = true;
        }
        if (a > -45f && a < -35f && onetimecheckforrode1)
        {
            SetRodPose(14.7f, -28.3f);
            onetimecheckforrode = true; onetimecheckforrode1 = false; onetimecheckforrode2 = true;
        }
        if (a > -25f && a < -1f && onetimecheckforrode2)
        {
            SetRodPose(8.5f, -25f);
            onetimecheckforrode = true; onetimecheckforrode1 = true; onetimecheckforrode2 = false;
        }

        bool emptyBand = a > -47f && a < -35f;
        if (emptyBand && checkemptytruck)
        {
            GlobalScripts.TruckEmptyAngle = true;
            checkemptytruck = false;
        }
        else if (!emptyBand && !checkemptytruck)
        {
            GlobalScripts.TruckEmptyAngle = false;
            checkemptytruck = true;
            onetimecheckforrode = true;
            onetimecheckforrode1 = true;
        }

        bool bedDown = a == 0f;
        if (bedDown && checkfilltruck)
        {
            GlobalScripts.TruckAudioBackisGoingUp = false;
            GlobalScripts.TruckAudioBackisGoingDown = false;
            GlobalScripts.TruckAudiofullAngle = true;
            onetimecheckforrode = true;
            onetimecheckforrode1 = true;
            onetimecheckforrode2 = true;
            checkfilltruck = false;
        }
        else if (!bedDown && !checkfilltruck)
        {
            GlobalScripts.TruckAudiofullAngle = false;
            checkfilltruck = true;
        }

        EdgeLatch.Write(a <= -45f, ref OnetimecheckTruckMaxAngle, ref GlobalScripts.TruckAudiofullAngle);
    }

    private void SetRodPose(float scaleY, float pitch)
    {
        if (rode is null) return;
        var t = rode.Transform;
        var s = t.LocalScale;
        t.LocalScale = new Vector3(s.X, scaleY, s.Z);
        t.LocalEulerAngles = new Vector3(pitch, 0f, 0f);
    }

    private void ExcavatorBlock()
    {
        float b = TiltAngle1;
        float a = m_TiltAngle;

        EdgeLatch.Write(b > -72f && b < -50f, ref checkempty, ref GlobalScripts.RequiredAngleEmpty);

        // Leaving the fill range only re-arms the latch: the fill-angle trigger volumes clear the flag.
        bool fillBand = b > 0f && b < 52f;
        if (fillBand && checkfill)
        {
            GlobalScripts.RequiredAngleFill = true;
            checkfill = false;
        }
        else if (!fillBand && !checkfill)
        {
            checkfill = true;
        }

        EdgeLatch.Write(b <= -70f, ref OnetimecheckBucketMinAngle, ref GlobalScripts.BucketAudiofullAngle);
        EdgeLatch.Write(b >= 50f, ref OnetimecheckBucketMaxAngle, ref GlobalScripts.BucketAudiofullAngle);
        EdgeLatch.Write(a <= -70f, ref OnetimecheckArmMinAngle, ref GlobalScripts.ArmAudiofullAngle);
        EdgeLatch.Write(a >= 10f, ref OnetimecheckArmMaxAngle, ref GlobalScripts.ArmAudiofullAngle);
    }

    private void VerticalMovementFlags(float y)
    {
        if (y != 0f && Onetimechecky)
        {
            bool up = y > 0f;
            if (checkforWheelLoaderonly)
            {
                if (up) GlobalScripts.LoaderArmAudioGoingDown = true; else GlobalScripts.LoaderArmAudioGoingUp = true;
            }
            if (checkfortruckonly)
            {
                if (up) GlobalScripts.TruckAudioBackisGoingDown = true; else GlobalScripts.TruckAudioBackisGoingUp = true;
            }
            if (checkforExcavatoronly)
            {
                if (up) GlobalScripts.ArmAudioGoingDown = true; else GlobalScripts.ArmAudioGoingUp = true;
            }
            Onetimechecky = false;
        }
        else if (y == 0f && !Onetimechecky)
        {
            if (checkforWheelLoaderonly)
            {
                GlobalScripts.LoaderArmAudioGoingDown = false;
                GlobalScripts.LoaderArmAudioGoingUp = false;
            }
            if (checkfortruckonly)
            {
                GlobalScripts.TruckAudioBackisGoingDown = false;
                GlobalScripts.TruckAudioBackisGoingUp = false;
            }
            if (checkforExcavatoronly)
            {
                GlobalScripts.ArmAudioGoingDown = false;
                GlobalScripts.ArmAudioGoingUp = false;
            }
            Onetimechecky = true;
        }
    }

    private void HorizontalMovementFlags(float h)
    {
        if (h != 0f && Onetimechecky1)
        {
            bool right = h > 0f;
            if (checkforWheelLoaderonly)
            {
                if (right) GlobalScripts.LoaderBucketAudioRotatingDown = true; else GlobalScripts.LoaderBucketAudioRotatingUp = true;
            }
            if (checkfortruckonly)
            {
                if (right) GlobalScripts.TruckAudioBackisGoingUp = true; else GlobalScripts.TruckAudioBackisGoingDown = true;
            }
            if (checkforExcavatoronly)
            {
                if (right) GlobalScripts.BucketAudioRotatingDown = true; else GlobalScripts.BucketAudioRotatingUp = true;
            }
            Onetimechecky1 = false;
        }
        else if (h == 0f && !Onetimechecky1)
        {
            if (checkforWheelLoaderonly)
            {
                GlobalScripts.LoaderBucketAudioRotatingDown = false;
                GlobalScripts.LoaderBucketAudioRotatingUp = false;
            }
            if (checkfortruckonly)
            {
                // The bed has one pair of flags for both axes, so either axis coming back clears both.
                GlobalScripts.TruckAudioBackisGoingUp = false;
                GlobalScripts.TruckAudioBackisGoingDown = false;
            }
            if (checkforExcavatoronly)
            {
                GlobalScripts.BucketAudioRotatingDown = false;
                GlobalScripts.BucketAudioRotatingUp = false;
            }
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
