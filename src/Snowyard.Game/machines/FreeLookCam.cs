using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The excavator's cab swing and boom: "Mouse X" swings the cab (the rig's target) and the rig with it,
/// "Mouse Y" pitches the boom (<see cref="Target2"/>) and the camera pivot. Raises the cab and boom sound
/// flags on the blackboard, each once when the motion starts and once when it stops.
/// </summary>
public class FreeLookCam : FreeLookRig
{
    // Edge latches: true while waiting for the condition to start, false while waiting for it to stop.
    private bool Onetimecheckx = true;
    private bool Onetimechecky = true;
    private bool BoomMaxAngle = false;

    /// <summary>The whole control law for one frame.</summary>
    public override void HandleRotationMovement()
    {
        if (Time.TimeScale < float.Epsilon) return;

        float x = Input.GetAxisRaw("Mouse X");
        float y = Input.GetAxisRaw("Mouse Y");
        Relief?.Before();
        float was = m_TiltAngle;
        m_LookAngle += SwingStep(x);
        m_TransformTargetRot = MathUtil.Euler(0f, m_LookAngle, 0f);
        if (Target is not null) Target.Rotation = m_TransformTargetRot;

        if (m_VerticalAutoReturn)
        {
            m_TiltAngle = y > 0f ? -m_TiltMin * MathF.Min(y, 1f) : m_TiltMax * Math.Clamp(-y, 0f, 1f);
        }
        else
        {
            // The boom runs opposite to the stick, unlike the arm on FreeLookCam1.
            m_TiltAngle -= JointStep(ref PitchFlow, y, PitchSpeed * LadenScale());
            m_TiltAngle = Limit(ref PitchFlow, m_TiltAngle, -m_TiltMin, m_TiltMax);
            if (Relief is not null && Target2 is not null)
            {
                Pitch(Target2.Transform, m_TiltAngle, Travel);
                if (Relief.HoldsBack()) { m_TiltAngle = was; PitchFlow.Stop(); }
            }
        }

        EdgeLatch.Write(x != 0f, ref Onetimecheckx, ref GlobalScripts.CabAudioMoving);

        switch (EdgeLatch.Edge(y != 0f, ref Onetimechecky))
        {
            case 1:
                if (y > 0f) GlobalScripts.BoomAudioGoingUp = true;
                else GlobalScripts.BoomAudioGoingDown = true;
                break;
            case -1:
                GlobalScripts.BoomAudioGoingUp = false;
                GlobalScripts.BoomAudioGoingDown = false;
                break;
        }

        EdgeLatch.Write(m_TiltAngle >= 20f || m_TiltAngle <= -25f, ref BoomMaxAngle, ref GlobalScripts.BoomAudiofullAngle);

        if (Target is not null && Target2 is not null) Pitch(Target2.Transform, m_TiltAngle, Travel);

        ApplyRotation();
    }

    /// <summary>The boom of an excavator: without a measured load, a full bucket is a full load.</summary>
    protected override float UnassignedLoad => GlobalScripts.bucketfilled ? 1f : 0f;

    /// <summary>
    /// Lines the yaw up with a machine being switched to: with <paramref name="check"/> the machine's heading
    /// (<paramref name="obj"/>'s world yaw, 0 to 360), otherwise the cab's, so the swing goes on where the cab
    /// stands. <paramref name="yvalue"/> is not used. The boom angle is left alone.
    /// </summary>
    public void SetRotation(GameObject obj, float yvalue, bool check)
    {
        if (check) m_LookAngle = obj.Transform.EulerAngles.Y;
        else if (Target is not null) m_LookAngle = Target.EulerAngles.Y;
    }
}
