using System.Text.Json;
using Snowyard.Engine;

// The design names this class in lower case.
#pragma warning disable CS8981
namespace Snowyard.Game;

/// <summary>
/// The store addresses, from "store-links.json" at the top of the asset folder. Only absolute https
/// addresses are kept; a missing or malformed file, or a bad address, is one log line and that button
/// opens nothing.
/// </summary>
public sealed class StoreLinks
{
    public const string FileName = "store-links.json";
    public const int CrossPromotionCount = 4;

    public StoreLink? RateUs { get; private init; }
    public StoreLink? MoreGames { get; private init; }
    public StoreLink?[] OtherTitles { get; private init; } = new StoreLink?[CrossPromotionCount];

    public static StoreLinks Load() => Load(AssetPath.Setting(FileName));

    public static StoreLinks Load(string path)
    {
        string text;
        try { text = AssetFile.ReadAllText(path, AssetFile.SettingCap); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Store links: {e.Message}; the store buttons open nothing");
            return new StoreLinks();
        }
        return Parse(text);
    }

    public static StoreLinks Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            var others = new StoreLink?[CrossPromotionCount];
            if (root.TryGetProperty("otherTitles", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var item in list.EnumerateArray())
                {
                    if (i >= CrossPromotionCount) break;
                    others[i] = Link(item, $"otherTitles[{i}]");
                    i++;
                }
            }
            return new StoreLinks
            {
                RateUs = root.TryGetProperty("rateUs", out var r) ? Link(r, "rateUs") : null,
                MoreGames = root.TryGetProperty("moreGames", out var m) ? Link(m, "moreGames") : null,
                OtherTitles = others,
            };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Warning($"Store links: {FileName} is not valid ({e.Message}); the store buttons open nothing");
            return new StoreLinks();
        }
    }

    private static StoreLink? Link(JsonElement e, string what)
    {
        string label = e.TryGetProperty("label", out var l) && l.ValueKind == JsonValueKind.String ? l.GetString()! : what;
        string? address = e.TryGetProperty("address", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() : null;
        if (IsSafeAddress(address)) return new StoreLink(label, address!);
        Log.Warning($"Store links: {what} is not an https address; its button opens nothing");
        return null;
    }

    /// <summary>An absolute https address with a host and nothing a command line could read as an option or a second argument.</summary>
    public static bool IsSafeAddress(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > 2000) return false;
        foreach (char c in address)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        return Uri.TryCreate(address, UriKind.Absolute, out var uri)
            && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0 && address.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
    }
}
