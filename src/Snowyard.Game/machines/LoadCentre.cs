using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Keeps a machine's centre of mass where its load puts it: the mass its body has beyond the empty machine's (a
/// laden bed) sits at <see cref="LoadAt"/>, so a full bed lifts the centre and moves it back, and a bed tipped
/// up or forks raised lift it further. A load the body's mass does not hold yet (the pallet on the forks) adds
/// <see cref="CarriedMass"/> to the body while <see cref="CarriedLoad"/> is shown. The body's mass is computed
/// again only when the centre moves by <see cref="Tolerance"/> or the carried load comes or goes.
/// </summary>
public sealed class LoadCentre : Behaviour
{
    /// <summary>How far, m, the centre moves before the body is told.</summary>
    public const float Tolerance = 0.05f;

    /// <summary>The empty machine's mass, kg, and its centre of mass on the machine's root.</summary>
    public float EmptyMass;
    public Vector3 EmptyCentre;

    /// <summary>The middle of the load (the bed's load anchor, the load on the forks); null: the load is not placed.</summary>
    public Transform? LoadAt;

    /// <summary>A load shown on the machine whose mass the body does not hold of itself, and that mass, kg.</summary>
    public GameObject? CarriedLoad;
    public float CarriedMass;

    private Vector3 _told;
    private bool _carrying;

    /// <summary>The centre of mass the load puts the machine's at, on its root.</summary>
    public Vector3 Centre { get; private set; }

    protected override void Awake()
    {
        _told = Centre = EmptyCentre;
    }

    protected override void FixedUpdate()
    {
        var body = GetComponent<RigidBody>();
        if (body is null || EmptyMass <= 0f) return;
        bool carrying = CarriedLoad is { ActiveInHierarchy: true } && CarriedMass > 0f;
        if (carrying != _carrying)
        {
            _carrying = carrying;
            body.Mass = EmptyMass + (carrying ? CarriedMass : 0f);
        }
        float payload = MathF.Max(0f, body.Mass - EmptyMass);
        var centre = EmptyCentre;
        if (payload > 0f && LoadAt is { } at)
            centre = (EmptyCentre * EmptyMass + Transform.InverseTransformPoint(at.Position) * payload) / (EmptyMass + payload);
        Centre = centre;
        if (Vector3.Distance(centre, _told) < Tolerance) return;
        _told = centre;
        body.CenterOfMass = centre;
    }
}
