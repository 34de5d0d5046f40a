using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>
/// The texts the player reads about a level, in English, with the level file's other languages beside them
/// (<c>"de": { "title": …, "task": …, "text": … }</c> in the statement); a text a language leaves out is English.
/// </summary>
public sealed record Statement(string Title, string Task, string Text)
{
    /// <summary>The statement's other languages, by language code; each text may be null (then English shows).</summary>
    public IReadOnlyDictionary<string, (string? Title, string? Task, string? Text)> Translations { get; init; } =
        new Dictionary<string, (string?, string?, string?)>();

    /// <summary>The statement in <paramref name="language"/>, English where that language has no text.</summary>
    public Statement In(string language) =>
        Translations.TryGetValue(language, out var t) ? new Statement(t.Title ?? Title, t.Task ?? Task, t.Text ?? Text) : this;

    /// <summary>The statement in the current host's language.</summary>
    public Statement Shown => In(Strings.Current.Language);
}
