using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// Switches the gameplay scene between the cut-scene view and normal play, and records that the cut scene
/// counts as seen.
/// </summary>
public sealed class Cut_Scene : Behaviour
{
    public GameObject? rcccam;
    public GameObject? canvas, canvas2;
    public GameObject? cutscene;
    public GameObject? terrain;
    public GameObject? txt_img;

    protected override void Start()
    {
        SavedSettings.SetInt(SavedKeys.snowscene, 1);
        // The key reads 1 from here on, so the normal play view is shown straight away.
        if (SavedSettings.GetInt(SavedKeys.snowscene, 0) == 1) Cut_Sceneoff();
    }

    public void Cut_Sceneoff()
    {
        cutscene?.SetActive(false);
        rcccam?.SetActive(true);
        canvas?.SetActive(true);
        canvas2?.SetActive(true);
        terrain?.SetActive(false);
        txt_img?.SetActive(false);
        SavedSettings.SetInt(SavedKeys.snowscene, 1);
    }
}
