using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>The loading screen's privacy text and splash picture, loaded when asked.</summary>
public sealed class PrivacyTextGetter : Behaviour
{
    private string filePath = "";
    private string imagePath = "";
    public GameObject? G_loadingsplash;
    public Texture2D? tempaddsprite;

    public static string privacy_Content { get => GameServices.Current.privacy_Content; set => GameServices.Current.privacy_Content = value; }

    public void onloadprivacycontent()
    {
        filePath = AssetPath.For(PrivacyText.FileName);
        imagePath = AssetPath.For("UserSplash.jpg");
        StartCoroutine(PrivacyText.Request(filePath, text => privacy_Content = text));
        if (G_loadingsplash is not null) PictureLoader.LoadPath(this, imagePath, G_loadingsplash);
    }
}
