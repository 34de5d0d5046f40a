using Snowyard.Engine;
using Snowyard.Kits.Controls;

namespace Snowyard.Game;

/// <summary>
/// The player's own settings: volumes, display, driving style, camera, lever pattern and rebound keys. They
/// live in the saved settings under keys of their own ("Settings.…"), saved through the same store as
/// progress, and are read once per run (<see cref="For"/>). A saved value that is damaged (the wrong kind,
/// out of range, a binding that does not parse) falls back to its default: one warning in the log names
/// them all, <see cref="Notice"/> says so on the settings screen, and the damaged entries are removed.
/// The keys the game's own flow keeps ("Tank1", "ConsentAd", …) are never touched.
/// </summary>
public sealed class PlayerSettings
{
    public const string Prefix = "Settings.";
    public const string MasterVolumeKey = Prefix + "MasterVolume";
    public const string EffectsVolumeKey = Prefix + "EffectsVolume";
    public const string EngineVolumeKey = Prefix + "EngineVolume";
    public const string QualityKey = Prefix + "GraphicsQuality";
    public const string FullScreenKey = Prefix + "FullScreen";
    public const string WindowSizeKey = Prefix + "WindowSize";
    public const string VSyncKey = Prefix + "VSync";
    public const string DriveStyleKey = Prefix + "DriveStyle";
    public const string CameraSensitivityKey = Prefix + "CameraSensitivity";
    public const string CameraInvertKey = Prefix + "CameraInvert";
    public const string LeverPatternKey = Prefix + "LeverPattern";
    public const string BindingPrefix = Prefix + "Binding.";
    public const string LanguageKey = Strings.LanguageKey;
    public const string HeldControlsKey = Prefix + "HeldControls";
    public const string UiScaleKey = Prefix + "UiScale";

    /// <summary>1 once the player answered "Not now" on the first consent screen; the screens are not shown again.</summary>
    public const string ConsentAskedKey = Prefix + "ConsentAsked";

    /// <summary>Window sizes offered (16:9, 4:3 and 21:9 among them).</summary>
    public static readonly (int W, int H)[] WindowSizes = { (1280, 720), (1600, 900), (1920, 1080), (960, 720), (1680, 720), (2560, 1080) };

    private readonly SettingsStore _store;
    private readonly ControlBindings _shipped;
    private readonly Dictionary<string, InputBinding> _own = new(StringComparer.Ordinal);

    public int MasterVolume { get; private set; } = 100;
    public int EffectsVolume { get; private set; } = 100;
    public int EngineVolume { get; private set; } = 100;
    public GraphicsQuality Quality { get; private set; } = GraphicsQuality.Auto;
    public bool FullScreen { get; private set; }
    public (int W, int H)? WindowSize { get; private set; }
    public bool VSync { get; private set; } = true;
    public int? DriveStyle { get; private set; }
    public int CameraSensitivity { get; private set; } = 100;
    public bool CameraInvert { get; private set; }
    public LeverPattern LeverPattern { get; private set; } = LeverPattern.Classic;

    /// <summary>Whether the held controls (throttle, handbrake, forks) toggle with a press instead of acting while held.</summary>
    public bool ToggleHeld { get; private set; }

    /// <summary>The interface scale in per cent (75 to 200): the host's <see cref="Engine.UiScale"/>.</summary>
    public int UiScale { get; private set; } = 100;

    /// <summary>The language the texts are shown in ("en", "de"): the host's <see cref="Strings"/>.</summary>
    public string Language => Strings.Current.Language;

    /// <summary>Set when saved settings were damaged and went back to their defaults; shown on the settings screen.</summary>
    public string? Notice { get; private set; }

    /// <summary>Raised after any change, for the front end (display) and the screens showing it.</summary>
    public event Action? Changed;

    /// <summary>Counts changes, so a component can tell cheaply that something moved.</summary>
    public int Version { get; private set; }

    private PlayerSettings(SettingsStore store, ControlBindings shipped)
    {
        _store = store;
        _shipped = shipped;
    }

    /// <summary>The current host's settings: read from its store (and the binding file) on first use and applied.</summary>
    public static PlayerSettings For(GameHost host)
    {
        var s = host.GetService<PlayerSettings>();
        if (s is not null) return s;
        s = new PlayerSettings(host.Settings, ControlBindings.Load(ControlBindings.DefaultPath));
        host.SetService(s);
        s.Load(host.Log);
        s.ApplyAudio();
        s.ApplyBindings(host);
        host.SetService(new HeldControlMode(s.ToggleHeld));
        host.SetService(new Engine.UiScale(s.UiScale));
        if (s.DriveStyle is { } style) GlobalScripts.DriveSetting = style;
        return s;
    }

    public static PlayerSettings Current => For(GameHost.Current);

    // ------------------------------------------------------------------ reading

    private void Load(DiagnosticLog log)
    {
        var damaged = new List<string>();
        MasterVolume = ReadInt(MasterVolumeKey, 0, 100, 100, damaged);
        EffectsVolume = ReadInt(EffectsVolumeKey, 0, 100, 100, damaged);
        EngineVolume = ReadInt(EngineVolumeKey, 0, 100, 100, damaged);
        Quality = (GraphicsQuality)ReadInt(QualityKey, 0, 3, (int)GraphicsQuality.Auto, damaged);
        FullScreen = ReadInt(FullScreenKey, 0, 1, 0, damaged) == 1;
        VSync = ReadInt(VSyncKey, 0, 1, 1, damaged) == 1;
        int style = ReadInt(DriveStyleKey, 0, DrivingControls.StyleCount - 1, -1, damaged);
        DriveStyle = style < 0 ? null : style;
        CameraSensitivity = ReadInt(CameraSensitivityKey, 25, 300, 100, damaged);
        CameraInvert = ReadInt(CameraInvertKey, 0, 1, 0, damaged) == 1;
        LeverPattern = (LeverPattern)ReadInt(LeverPatternKey, 0, LeverPatterns.Count - 1, 0, damaged);
        ToggleHeld = ReadInt(HeldControlsKey, 0, 1, 0, damaged) == 1;
        UiScale = ReadInt(UiScaleKey, Engine.UiScale.Smallest, Engine.UiScale.Largest, 100, damaged);
        if (_store.HasKey(WindowSizeKey))
        {
            if (_store.HasString(WindowSizeKey) && TryParseSize(_store.GetString(WindowSizeKey), out var size)) WindowSize = size;
            else damaged.Add(WindowSizeKey);
        }
        foreach (var (key, _) in _store.Snapshot())
        {
            if (!key.StartsWith(BindingPrefix, StringComparison.Ordinal)) continue;
            string name = key[BindingPrefix.Length..];
            if (_store.HasString(key) && _shipped.Get(name) is not null && ControlBindings.TryParseOne(_store.GetString(key), out var b, out _))
                _own[name] = b;
            else damaged.Add(key);
        }
        if (damaged.Count == 0) return;
        foreach (var key in damaged) _store.DeleteKey(key);
        string list = string.Join(", ", damaged.Select(k => $"\"{k}\""));
        log.Warning($"Settings: the saved {list} {(damaged.Count == 1 ? "was" : "were")} damaged and went back to the default.");
        Notice = damaged.Count == 1 ? Strings.Text("settings.damaged_one") : Strings.Text("settings.damaged_some");
    }

    private int ReadInt(string key, int min, int max, int fallback, List<string> damaged)
    {
        if (!_store.HasKey(key)) return fallback;
        if (_store.HasInt(key) && _store.GetInt(key) is var v && v >= min && v <= max) return v;
        damaged.Add(key);
        return fallback;
    }

    public static bool TryParseSize(string text, out (int W, int H) size)
    {
        size = default;
        var parts = text.Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, null, out int w)
            || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, null, out int h)) return false;
        if (w < 320 || h < 180 || w > 16384 || h > 16384) return false;
        size = (w, h);
        return true;
    }

    // ------------------------------------------------------------------ changing

    public void SetMasterVolume(int v) => SetInt(MasterVolumeKey, MasterVolume = Math.Clamp(v, 0, 100), audio: true);
    public void SetEffectsVolume(int v) => SetInt(EffectsVolumeKey, EffectsVolume = Math.Clamp(v, 0, 100), audio: true);
    public void SetEngineVolume(int v) => SetInt(EngineVolumeKey, EngineVolume = Math.Clamp(v, 0, 100), audio: true);
    public void SetQuality(GraphicsQuality q) => SetInt(QualityKey, (int)(Quality = q));
    public void SetFullScreen(bool on) => SetInt(FullScreenKey, (FullScreen = on) ? 1 : 0);
    public void SetVSync(bool on) => SetInt(VSyncKey, (VSync = on) ? 1 : 0);
    public void SetCameraSensitivity(int percent) => SetInt(CameraSensitivityKey, CameraSensitivity = Math.Clamp(percent, 25, 300));
    public void SetCameraInvert(bool on) => SetInt(CameraInvertKey, (CameraInvert = on) ? 1 : 0);

    /// <summary>Held controls toggle from now on (or are held again); the controls shown follow at once.</summary>
    public void SetToggleHeld(bool on)
    {
        GameHost.Current.SetService(new HeldControlMode(ToggleHeld = on));
        SetInt(HeldControlsKey, on ? 1 : 0);
    }

    /// <summary>The interface scale from now on, in per cent (held to 75 to 200); every canvas follows at once.</summary>
    public void SetUiScale(int percent)
    {
        var scale = new Engine.UiScale(percent);
        GameHost.Current.SetService(scale);
        SetInt(UiScaleKey, UiScale = scale.Percent);
    }

    public void SetWindowSize(int w, int h)
    {
        WindowSize = (w, h);
        _store.SetString(WindowSizeKey, $"{w}x{h}");
        Bump();
    }

    /// <summary>The driving control style; also the one the driving controls show from now on.</summary>
    public void SetDriveStyle(int style)
    {
        style = Math.Clamp(style, 0, DrivingControls.StyleCount - 1);
        DriveStyle = style;
        GlobalScripts.DriveSetting = style;
        SetInt(DriveStyleKey, style);
    }

    public void SetLeverPattern(LeverPattern p)
    {
        LeverPattern = p;
        SetInt(LeverPatternKey, (int)p);
    }

    /// <summary>Shows the game in <paramref name="language"/> from now on (the screen shown follows at once) and keeps the choice.</summary>
    public void SetLanguage(string language)
    {
        if (!Strings.IsLanguageCode(language)) return;
        _store.SetString(LanguageKey, language);
        Strings.Use(GameHost.Current, language);
        Bump();
    }

    private void SetInt(string key, int value, bool audio = false)
    {
        _store.SetInt(key, value);
        if (audio) ApplyAudio();
        Bump();
    }

    private void Bump()
    {
        Version++;
        Changed?.Invoke();
    }

    // ------------------------------------------------------------------ bindings

    /// <summary>The bindings in force: the binding file's, with the player's own over them.</summary>
    public ControlBindings Bindings => _shipped.With(_own);

    /// <summary>The binding the game ships for that name (the file's, else the built-in one).</summary>
    public InputBinding? Default(string name) => _shipped.Get(name);

    public bool IsRebound(string name) => _own.ContainsKey(name);

    /// <summary>Keeps a player's binding and puts it to use at once.</summary>
    public void SetBinding(string name, InputBinding binding)
    {
        _own[name] = binding;
        _store.SetString(BindingPrefix + name, ControlBindings.ToJson(binding));
        ApplyBindings(GameHost.Current);
        Bump();
    }

    /// <summary>Every binding back to the game's own.</summary>
    public void ResetBindings()
    {
        foreach (var name in _own.Keys.ToArray()) _store.DeleteKey(BindingPrefix + name);
        _own.Clear();
        ApplyBindings(GameHost.Current);
        Bump();
    }

    private void ApplyBindings(GameHost host) => host.SetService(Bindings);

    private void ApplyAudio()
    {
        AudioListener.Volume = MasterVolume / 100f;
        AudioListener.SetBusVolume(SoundBuses.Effects, EffectsVolume / 100f);
        AudioListener.SetBusVolume(SoundBuses.Engines, EngineVolume / 100f);
    }
}
