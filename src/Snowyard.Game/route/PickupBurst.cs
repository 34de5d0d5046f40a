using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>A pickup effect: one burst of sparkles each time it is shown; it switches itself off when they have died away.</summary>
public sealed class PickupBurst : Behaviour
{
    private float _left;

    protected override void OnEnable()
    {
        _left = 1.6f;
        GameObject.GetComponent<ParticleEmitter>()?.Burst(48);
    }

    protected override void Update()
    {
        _left -= Time.DeltaTime;
        if (_left <= 0) GameObject.SetActive(false);
    }
}
