using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Snowyard.Desktop.Rendering;
using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Desktop.Tests.Rendering;

/// <summary>
/// The shipped fonts draw every character the game shows: the texts of every scene (the gameplay scene on a
/// level of each kind), every level file, the asset files and the privacy text, and every text written in the
/// game's code.
/// </summary>
public sealed partial class FontCoverageTests
{
    private static string SourceRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the source tree was not found above the test's folder");
    }

    [Fact]
    public void The_fonts_are_beside_the_program_and_have_a_glyph_for_every_character_rasterised()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content", "fonts"), FontSet.DefaultFolder);
        Assert.DoesNotContain("/usr/share", FontSet.DefaultFolder);
        Assert.True(File.Exists(Path.Combine(FontSet.DefaultFolder, "LICENSE-DejaVu.txt")));
        foreach (string file in new[] { FontSet.RegularFile, FontSet.BoldFile })
        {
            var glyphs = TrueTypeCharacters.Of(Path.Combine(FontSet.DefaultFolder, file));
            var missing = FontSet.Codepoints.Where(c => !glyphs.Contains(c)).Select(Describe).ToList();
            Assert.True(missing.Count == 0, $"{file} has no glyph for {string.Join(", ", missing)}");
            // A family with wide script coverage: Greek and Cyrillic are there for the texts to come.
            Assert.Contains(0x03A9, glyphs);
            Assert.Contains(0x0416, glyphs);
        }
    }

    [Fact]
    public void Every_character_of_every_text_the_game_shows_is_rasterised()
    {
        var shown = new Dictionary<int, string>();
        void Add(string text, string where)
        {
            foreach (Rune r in text.EnumerateRunes())
                if (r.Value >= 32 && r.Value != 0xFEFF) shown.TryAdd(r.Value, where);
        }

        // Every text object of every scene, shown or hidden, after a few frames of each.
        foreach (var (scene, level) in new[] { (0, 0), (1, 0), (2, 0), (3, 0), (3, 3), (3, 7), (3, 13), (3, 14), (3, 20), (3, 28), (3, 31), (3, 34) })
        {
            using var host = new GameHost(new GameHostOptions());
            GlobalScripts.CurrLevelIndex = level;
            GameScenes.Register(host);
            host.Scenes.LoadScene(scene);
            for (int i = 0; i < 30; i++) host.Step(1f / 60f);
            foreach (var text in host.Scenes.ActiveScene.FindObjectsOfType<Text>(includeInactive: true))
                Add(text.Content, $"{host.Scenes.ActiveScene.Name} (level {level}): {text.GameObject.Name}");
        }

        string root = SourceRoot();
        // Every string of the level files, the asset files and the key bindings; the privacy text.
        foreach (string json in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.json", SearchOption.AllDirectories)
                     .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !p.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(json));
            Walk(doc.RootElement, s => Add(s, Path.GetFileName(json)));
        }
        Add(File.ReadAllText(Path.Combine(root, "tools", "privacy.txt")), "privacy.txt");

        // Every text written in the code (comments left out), escapes as written or as characters.
        foreach (string cs in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories)
                     .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")))
        {
            string code = Comment().Replace(File.ReadAllText(cs), " ");
            Add(code, Path.GetFileName(cs));
            foreach (Match m in Escape().Matches(code))
            {
                int c = int.Parse(m.Groups[1].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                // Control characters and the byte-order mark are never drawn.
                if (c >= 32 && c != 0xFEFF) shown.TryAdd(c, Path.GetFileName(cs) + " (escaped)");
            }
        }

        var rasterised = FontSet.Codepoints.ToHashSet();
        var missing = shown.Where(kv => !rasterised.Contains(kv.Key)).Select(kv => $"{Describe(kv.Key)} in {kv.Value}").ToList();
        Assert.True(missing.Count == 0, "Characters the fonts are not made with:\n" + string.Join("\n", missing));
        Assert.True(shown.Count > 90, $"only {shown.Count} characters found: the walk missed the texts");
    }

    private static void Walk(JsonElement e, Action<string> add)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: add(e.GetString()!); break;
            case JsonValueKind.Array: foreach (var x in e.EnumerateArray()) Walk(x, add); break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    add(p.Name);
                    Walk(p.Value, add);
                }
                break;
        }
    }

    private static string Describe(int c) => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'";

    // Line comments (not the // of an address inside a text) and block comments.
    [GeneratedRegex(@"(?<![:""])//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex Comment();

    [GeneratedRegex(@"\\u([0-9A-Fa-f]{4})")]
    private static partial Regex Escape();
}
