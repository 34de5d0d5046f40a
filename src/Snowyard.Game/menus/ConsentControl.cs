using Snowyard.Engine;

// The design names this class in lower case.
#pragma warning disable CS8981
namespace Snowyard.Game;

/// <summary>
/// The consent switch on the privacy panel: says whether personalised ads are agreed to, and offers to
/// withdraw the consent (or to give it again).
/// </summary>
public sealed class ConsentControl : Behaviour
{
    public Text? state;
    public GameObject withdrawbutton = null!;
    public GameObject consentokMainbutton = null!;

    protected override void OnEnable() => Refresh();

    public void On_withdraw()
    {
        SavedSettings.SetInt(SavedKeys.ConsentAd, 0);
        Refresh();
    }

    public void On_consentokMainbutton()
    {
        SavedSettings.SetInt(SavedKeys.ConsentAd, 1);
        Refresh();
    }

    private void Refresh()
    {
        bool given = SavedKeys.ReadInt(SavedKeys.ConsentAd) != 0;
        withdrawbutton.SetActive(given);
        consentokMainbutton.SetActive(!given);
        if (state is not null)
            state.Content = given ? Strings.Text("privacy.agreed") : Strings.Text("privacy.not_agreed");
    }
}
