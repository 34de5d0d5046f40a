using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The level's opening shot: shows the intro objects for <see cref="delay"/> scaled seconds, then hides
/// them, starts the objective list and removes itself.
/// </summary>
public sealed class LevelIntro : Behaviour
{
    /// <summary>The camera the intro may turn.</summary>
    public Camera? Cam;

    /// <summary>The intro objects, shown during the intro.</summary>
    public GameObject[] ToEnable = Array.Empty<GameObject>();

    /// <summary>Gives the camera's rotation during the intro, when <see cref="DontRotate"/> is set.</summary>
    public GameObject? CamDummie;

    public bool DontRotate;

    /// <summary>Length of the intro, scaled seconds.</summary>
    public float delay;

    private bool ended;

    protected override void OnEnable()
    {
        if (ended) return;
        if (CamDummie is not null && DontRotate && Cam is not null) Cam.Transform.Rotation = CamDummie.Transform.Rotation;
        foreach (var go in ToEnable) go.SetActive(true);
        Invoke(nameof(EndIt), delay);
    }

    public void EndIt()
    {
        // Re-activating the object during the intro schedules a second end; the intro still runs once.
        if (ended) return;
        ended = true;
        foreach (var go in ToEnable) go.SetActive(false);
        ObjectiveHandler.instance?.InitObjeiveMech();
        GameObject.Destroy(this);
    }
}
