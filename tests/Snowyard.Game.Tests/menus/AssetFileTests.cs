using System.Diagnostics;
using Snowyard.Engine;
using Snowyard.Game;

namespace Snowyard.Game.Tests.Menus;

/// <summary>
/// Asset files that are not what they should be: a pipe, a link to a device that never ends, a file far over
/// its size, a folder. Each is refused before a byte is read, with one log line, and the game carries on with
/// what it had.
/// </summary>
public sealed class AssetFileTests
{
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { AdsSettings.FileName, StoreLinks.FileName, PrivacyText.FileName, PrivacyText.PassPhraseFile, "UserSplash.jpg" })
            foreach (var how in new[] { "pipe", "link to /dev/zero", "oversized", "folder" })
                data.Add(file, how);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_damaged_asset_file_is_refused_before_it_is_read_with_one_log_line(string file, string how)
    {
        if (OperatingSystem.IsWindows()) return;
        using var f = new MenusFixture();
        string path = file is PrivacyText.FileName or "UserSplash.jpg" ? Path.Combine(f.GameFolder, file) : Path.Combine(f.AssetFolder, file);
        File.Delete(path);
        switch (how)
        {
            case "pipe": Process.Start("mkfifo", path).WaitForExit(); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            default:
                // A sparse file: 100 MB (far over any asset's cap) that costs no disk.
                using (var s = new FileStream(path, FileMode.CreateNew)) s.SetLength(100L << 20);
                break;
        }
        string reason = how switch
        {
            "oversized" => "larger than",
            "folder" => "directory",
            _ => "not a regular file",
        };
        int before = f.Host.Log.Last(500).Count();

        // Whatever the file is, the read comes back at once.
        string? error = null;
        var read = Task.Run(() =>
        {
            f.Host.MakeCurrent();
            switch (file)
            {
                case AdsSettings.FileName:
                    Assert.True(AdsSettings.Load(f.AssetFolder).HouseContent);
                    break;
                case StoreLinks.FileName:
                    Assert.Null(StoreLinks.Load().RateUs);
                    break;
                case PrivacyText.FileName:
                    error = Assert.ThrowsAny<IOException>(() => PrivacyText.ReadAndDecipher(path, Path.Combine(f.AssetFolder, PrivacyText.PassPhraseFile))).Message;
                    break;
                case PrivacyText.PassPhraseFile:
                    var (ok, _, why) = PrivacyText.ReadAndDecipher(Path.Combine(f.GameFolder, PrivacyText.FileName), path);
                    Assert.False(ok);
                    error = why;
                    break;
            }
        });
        await read.WaitAsync(TimeSpan.FromSeconds(20));

        if (file == "UserSplash.jpg")
        {
            f.Host.Settings.SetInt(SavedKeys.ConsentAd, 1);
            f.Load(GameScenes.SplashPosition);
            await Task.Run(f.Work.RunAll).WaitAsync(TimeSpan.FromSeconds(20));
            f.Step(2);
            Assert.Null(f.Find("UserSplash").GetComponent<Image>()!.Texture);
        }

        var warnings = f.Host.Log.Last(500).Skip(before).Where(l => l.Level != LogLevel.Info).Select(l => l.Text).ToList();
        if (error is not null)
        {
            // The privacy readers hand their one line to the routine that asked; here the reason is in hand.
            Assert.Contains(reason, error);
            Assert.Empty(warnings);
        }
        else
        {
            Assert.Single(warnings);
            Assert.Contains(reason, warnings[0]);
        }
    }
}
