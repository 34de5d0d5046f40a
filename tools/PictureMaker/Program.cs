using System.Numerics;
using Snowyard.Desktop.Window;
using Snowyard.Engine;
using Snowyard.Game;
using StbImageSharp;
using StbImageWriteSharp;

namespace Snowyard.Tools;

/// <summary>
/// Makes the start-up pictures from the game's own drawing: the yard of a dig-and-load level, drawn in the
/// window, with the title or a consent text over it, saved as JPEG. Run under a screen (a virtual one will
/// do): <c>picture-maker OUT-FOLDER</c>.
/// </summary>
public static class PictureMaker
{
    private const int Width = 1280, Height = 720, Frame = 40;
    private static readonly Color Card = new(0.05f, 0.08f, 0.13f, 0.86f);
    private static readonly Color Gold = new(0.98f, 0.7f, 0.1f);

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: picture-maker OUT-FOLDER");
            return 2;
        }
        Directory.CreateDirectory(args[0]);
        // The pictures once per language of the string files: "ConsentS1.jpg" in English, "ConsentS1.de.jpg" in German.
        var pictures = new List<(string File, string Language, Action<Transform> Overlay)>();
        foreach (var language in Strings.Languages(Strings.DefaultFolder))
        {
            var s = Strings.Load(Strings.DefaultFolder, language, null);
            string Named(string file) => language == Strings.English ? file : AssetPath.LanguageFileName(file, language);
            pictures.Add((Named(AdsConsentFirstController.SplashPicture), language, Splash));
            pictures.Add((Named(AdsConsentFirstController.ConsentPicture1), language, c => Consent(c, s["consent.picture1_title"], s["consent.picture1_body"])));
            pictures.Add((Named(AdsConsentFirstController.ConsentPicture2), language, c => Consent(c, s["consent.picture2_title"], s["consent.picture2_body"])));
        }
        foreach (var (file, language, overlay) in pictures)
        {
            int code = Make(Path.Combine(args[0], file), language, overlay);
            if (code != 0) return code;
        }
        return 0;
    }

    private static int Make(string jpegPath, string language, Action<Transform> overlay)
    {
        string png = Path.Combine(Path.GetTempPath(), "snowyard-picture-" + Environment.ProcessId + ".png");
        using (var host = new GameHost())
        {
            host.SetService(Strings.Load(Strings.DefaultFolder, language, host.Log));
            GlobalScripts.CurrLevelIndex = 13;
            host.Scenes.AddToBuild(new SceneDefinition("Picture", scene =>
            {
                GamePlayScene.Build(scene);
                var text = Ui.Canvas("PictureText", sortOrder: 50);
                overlay(text.Transform);
                new GameObject("PictureCamera").AddComponent<PictureCamera>(c => c.Keep = text);
            }));
            host.Scenes.LoadScene(0);
            int code = WindowRunner.Run(host, new WindowOptions(Width, Height, VSync: false, ScreenshotFile: png, ScreenshotFrame: Frame));
            if (code != 0 || !File.Exists(png))
            {
                Console.Error.WriteLine($"picture-maker: the window did not draw {Path.GetFileName(jpegPath)} (code {code})");
                return 1;
            }
        }
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), StbImageSharp.ColorComponents.RedGreenBlue);
        using (var output = File.Create(jpegPath))
            new ImageWriter().WriteJpg(image.Data, image.Width, image.Height, StbImageWriteSharp.ColorComponents.RedGreenBlue, output, 90);
        File.Delete(png);
        Console.WriteLine($"picture-maker: {jpegPath} ({image.Width}x{image.Height})");
        return 0;
    }

    /// <summary>A wide look over the dig site and the truck, drawn above the level's own cameras, with the level's panels hidden.</summary>
    private sealed class PictureCamera : Behaviour
    {
        public GameObject Keep = null!;
        private Camera _camera = null!;

        protected override void Awake() => _camera = GameObject.AddComponent<Camera>(c => { c.Depth = 100; c.FieldOfView = 55; });

        protected override void LateUpdate()
        {
            foreach (var root in GameObject.Scene!.RootObjects)
                if (root != Keep && root.ActiveSelf && root.GetComponentInChildren<Canvas>(includeInactive: true) is not null) root.SetActive(false);
            if (ExcavatorManager.instance?.Excavator is not { } ex) return;
            var target = ex.Transform.Position + new Vector3(0, 1.5f, 0);
            Transform.Position = target + new Vector3(-7.5f, 4.5f, -8.5f);
            Transform.LookAt(target);
        }
    }

    private static void Splash(Transform canvas)
    {
        var band = Ui.Panel(canvas, "Band", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1280, 230), Card);
        band.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Label(band.Transform, "Title", "SNOWYARD", 120, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(1200, 150)).Bold = true;
        Ui.Label(band.Transform, "Line", Strings.Text("splash.line"), 34, Gold,
            new Vector2(0.5f, 0.5f), new Vector2(0, -74), new Vector2(1200, 50));
    }

    private static void Consent(Transform canvas, string heading, string body)
    {
        // The text keeps to the upper part; the game draws its tick box and OK button below it.
        var card = Ui.Panel(canvas, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(1040, 400), Card);
        card.GetComponent<Image>()!.CornerRadius = 24;
        Ui.Label(card.Transform, "Title", "SNOWYARD", 30, Gold, new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(980, 44)).Bold = true;
        Ui.Label(card.Transform, "Heading", heading, 52, Color.White, new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(980, 70)).Bold = true;
        Ui.Label(card.Transform, "Body", body, 27, new Color(0.93f, 0.95f, 1f), new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(980, 250), TextAnchor.UpperCenter);
        var band = Ui.Panel(canvas, "Bottom", new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(1280, 300), new Color(0.03f, 0.05f, 0.09f, 0.55f));
        band.GetComponent<Image>()!.RaycastTarget = false;
    }
}
