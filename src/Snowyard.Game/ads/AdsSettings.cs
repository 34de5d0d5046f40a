using System.Text.Json;
using Snowyard.Engine;
using Snowyard.Kits.Ads;

namespace Snowyard.Game;

/// <summary>
/// The advertising settings, from "ads.json" at the top of the asset folder: whether the house content is
/// shown, and how long a load takes. A missing or broken file is one log line and the defaults hold.
/// </summary>
public static class AdsSettings
{
    public const string FileName = "ads.json";

    public static HouseAdsOptions Load(string assetFolder)
    {
        string path = Path.Combine(assetFolder, FileName);
        if (RegularFile.KindOf(path) == PathKind.Missing) return new HouseAdsOptions();
        try
        {
            using var doc = JsonDocument.Parse(AssetFile.ReadAllText(path, AssetFile.SettingCap), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            bool house = !root.TryGetProperty("houseContent", out var h) || h.ValueKind != JsonValueKind.False;
            float delay = root.TryGetProperty("loadDelaySeconds", out var d) && d.TryGetSingle(out float v) && v >= 0 && v <= 60 ? v : 1.5f;
            var tips = new List<string>();
            if (root.TryGetProperty("tips", out var t) && t.ValueKind == JsonValueKind.Array)
                foreach (var e in t.EnumerateArray())
                    if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } s) tips.Add(s);
            return new HouseAdsOptions { HouseContent = house, LoadDelaySeconds = delay, Tips = tips.Count > 0 ? tips : HouseAdsOptions.DefaultTips };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"Advertising settings: {FileName} could not be read ({e.Message}); the defaults hold");
            return new HouseAdsOptions();
        }
    }
}
