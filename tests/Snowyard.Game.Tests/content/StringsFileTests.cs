using System.Text.RegularExpressions;
using Snowyard.Engine;

namespace Snowyard.Game.Tests.Content;

/// <summary>
/// The shipped string files against the code: every key the code names is in English, English has no key the
/// code does not name, and German has every English key with the same {0}… places to fill.
/// </summary>
public sealed partial class StringsFileTests
{
    private static readonly string Folder = Strings.DefaultFolder;

    private static IReadOnlyDictionary<string, string> Table(string language)
    {
        Assert.True(RegularFile.TryRead(Path.Combine(Folder, language + ".json"), Strings.FileCap, out var bytes, out var problem), problem);
        Assert.True(Strings.TryParse(bytes, out var table, out problem), $"{language}.json: {problem}");
        return table;
    }

    /// <summary>The game's code and its tools' (the picture maker draws the consent pictures' texts).</summary>
    private static string[] SourceRoots()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Snowyard.sln"))) return [Path.Combine(dir.FullName, "src"), Path.Combine(dir.FullName, "tools")];
        throw new InvalidOperationException("the source folder was not found above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex("\"([a-z]+(?:\\.[a-z0-9_]+)+)\"")]
    private static partial Regex KeyLiteral();

    [GeneratedRegex("\\{\\d+\\}")]
    private static partial Regex Place();

    private static readonly string[] FileEndings = [".json", ".tmp", ".lock", ".txt", ".jpg", ".png", ".log"];

    /// <summary>Every literal in the code that looks like a key of one of the files' groups ("menu.play").</summary>
    private static Dictionary<string, string> KeysInCode(IEnumerable<string> groups)
    {
        var prefixes = groups.ToHashSet(StringComparer.Ordinal);
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in SourceRoots().SelectMany(r => Directory.EnumerateFiles(r, "*.cs", SearchOption.AllDirectories)))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            foreach (Match m in KeyLiteral().Matches(File.ReadAllText(file)))
            {
                string key = m.Groups[1].Value;
                if (FileEndings.Any(e => key.EndsWith(e, StringComparison.Ordinal))) continue; // "settings.json" names a file
                if (prefixes.Contains(key[..key.IndexOf('.')])) found.TryAdd(key, Path.GetFileName(file));
            }
        }
        return found;
    }

    [Fact]
    public void Every_key_the_code_uses_is_in_English_and_English_holds_no_key_the_code_does_not_use()
    {
        var english = Table(Strings.English);
        var used = KeysInCode(english.Keys.Select(k => k[..k.IndexOf('.')]).Concat(["hud", "menu", "settings"]));
        var missing = used.Where(u => !english.ContainsKey(u.Key)).Select(u => $"{u.Key} (in {u.Value})").ToList();
        Assert.True(missing.Count == 0, "keys used in code but missing from en.json:\n" + string.Join("\n", missing));
        var unused = english.Keys.Where(k => !used.ContainsKey(k)).ToList();
        Assert.True(unused.Count == 0, "keys of en.json no code uses:\n" + string.Join("\n", unused));
    }

    [Fact]
    public void German_has_every_English_key_with_the_same_places_to_fill_and_no_other()
    {
        var english = Table(Strings.English);
        var german = Table("de");
        var problems = new List<string>();
        foreach (var (key, text) in english)
        {
            if (!german.TryGetValue(key, out var de)) { problems.Add($"{key}: missing in de.json"); continue; }
            var want = Place().Matches(text).Select(m => m.Value).Order().ToArray();
            var got = Place().Matches(de).Select(m => m.Value).Order().ToArray();
            if (!want.SequenceEqual(got)) problems.Add($"{key}: English fills {string.Join(" ", want)}, German {string.Join(" ", got)}");
            if (de.Trim().Length == 0) problems.Add($"{key}: empty in de.json");
        }
        problems.AddRange(german.Keys.Where(k => !english.ContainsKey(k)).Select(k => $"{k}: in de.json but not in en.json"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal(new[] { "en", "de" }, Strings.Languages(Folder));
    }
}
