using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>On a traffic car: spins its wheels as it drives and turns it into a burning wreck when a machine hits it.</summary>
public sealed class RotationHelper : Behaviour
{
    public float multiplier = 1;
    public GameObject[] tire = [];
    public GameObject? fire;
    public Material? CarMaterial;
    public Color CarColor = Color.White;
    public Color DistroyColor = new(0.1f, 0.09f, 0.08f);

    protected override void Start()
    {
        fire?.SetActive(false);
        if (CarMaterial is not null) CarMaterial.Color = CarColor;
    }

    protected override void FixedUpdate()
    {
        if (tire.Length != 4) return;
        float degrees = multiplier * 10f * Time.DeltaTime;
        foreach (var t in tire) t.Transform.Rotate(degrees, 0, 0, Space.Self);
    }

    /// <summary>The car is wrecked: it stops on its path, burns and turns to its wreck colour.</summary>
    public void Oncollid()
    {
        GameObject.GetComponent<Snowyard.Kits.Paths.PathFollower>()?.Pause();
        fire?.SetActive(true);
        if (CarMaterial is not null) CarMaterial.Color = DistroyColor;
    }
}
