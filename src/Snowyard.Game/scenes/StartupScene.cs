using System.Numerics;
using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The start-up scene (build position 0): the splash picture and, on the first run, the two consent screens
/// with their tick box and OK button. The pictures come from the asset folder; the buttons are drawn by the
/// game over the lower part of the picture, where the pictures leave room for them.
/// </summary>
public static class StartupScene
{
    private static readonly Color Backdrop = new(0.05f, 0.07f, 0.11f);
    private static readonly Color Accent = new(0.98f, 0.7f, 0.1f);
    private static readonly Color Row = new(0.07f, 0.1f, 0.16f, 0.9f);

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();

        var canvas = Ui.Canvas("StartupCanvas").Transform;
        Ui.FullPanel(canvas, "Backdrop", Backdrop).GetComponent<Image>()!.RaycastTarget = false;
        new GameObject("GameId", canvas).AddComponent<GameId>(g => g.gameid = AssetPath.BuiltInGameId);

        var splash = Picture(canvas, "UserSplash");
        var untick = Picture(canvas, "consentad_untickpanel");
        var tick = Picture(canvas, "consenttad_tickpanel");

        var controller = canvas.GameObject.AddComponent<AdsConsentFirstController>(c =>
        {
            c.UserSplash = splash; c.consentad_untickpanel = untick; c.consenttad_tickpanel = tick;
        });
        TickBox(untick.Transform, "tickbutton", ticked: false, controller.On_tickbutton);
        TickBox(tick.Transform, "untickbutton", ticked: true, controller.On_Untickbutton);
        var ok = Ui.Button(tick.Transform, "consentokbutton", Strings.Text("consent.ok"), new Vector2(0.5f, 0.5f), new Vector2(0, -250), new Vector2(240, 72), Accent, controller.On_consentokbutton, 34);
        ok.GetComponentInChildren<Text>()!.Bold = true;
        Ui.Button(untick.Transform, "consentnotnowbutton", Strings.Text("consent.not_now"), new Vector2(0.5f, 0.5f), new Vector2(0, -250), new Vector2(240, 72), Row, controller.On_consentnotnowbutton, 30);
        canvas.GameObject.AddComponent<ConsentKeys>(k => k.controller = controller);
        Hint(untick, Strings.Text("consent.keys_hint_not_now"));
        Hint(tick, Strings.Text("consent.keys_hint"));

        // Fetches the privacy text for the menus while the player reads the consent screens (first run only).
        canvas.GameObject.AddComponent<Privacy_PolicyUIText>();

        untick.SetActive(false);
        tick.SetActive(false);
    }

    private static void Hint(GameObject panel, string text) =>
        Ui.Label(panel.Transform, "KeysHint", text, 18, new Color(0.85f, 0.9f, 1f, 0.85f), new Vector2(0.5f, 0.5f), new Vector2(0, -320), new Vector2(900, 30));

    // A full-screen image that stays off until its picture has arrived.
    private static GameObject Picture(Transform canvas, string name)
    {
        var go = Ui.FullPanel(canvas, name, Color.White);
        var image = go.GetComponent<Image>()!;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.Enabled = false;
        return go;
    }

    private static void TickBox(Transform panel, string name, bool ticked, Action onClick)
    {
        var b = Ui.Button(panel, name, "", new Vector2(0.5f, 0.5f), new Vector2(0, -160), new Vector2(560, 70), Row, onClick);
        var box = Ui.Panel(b.Transform, "Box", new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(44, 44), Color.White);
        box.GetComponent<Image>()!.CornerRadius = 6;
        box.GetComponent<Image>()!.RaycastTarget = false;
        var inner = Ui.Panel(box.Transform, "Mark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30), ticked ? Accent : Row);
        inner.GetComponent<Image>()!.CornerRadius = 4;
        inner.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Label(b.Transform, "Label", Strings.Text("consent.tick"), 26, Color.White, new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(470, 60), TextAnchor.MiddleLeft);
    }
}
