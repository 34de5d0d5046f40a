using System.Text.RegularExpressions;
using Snowyard.Desktop.Cli;

namespace Snowyard.Desktop.Tests.Cli;

/// <summary>--help and the command-line page agree on the options there are, and no page calls a program that is not on the PATH.</summary>
public sealed partial class UsageDocsTests
{
    private static string SourceRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the source tree was not found above the test's folder");
    }

    [Fact]
    public void Every_option_of_the_usage_is_on_the_command_line_page_and_the_page_names_no_other()
    {
        var usage = UsageOption().Matches(CommandLine.Usage).Select(m => m.Groups[1].Value).ToHashSet();
        string page = File.ReadAllText(Path.Combine(SourceRoot(), "docs", "command-line.md"));
        // The options table: each row names its options in backticks.
        var table = page.Split('\n').Where(l => l.StartsWith("| `--", StringComparison.Ordinal))
            .SelectMany(l => PageOption().Matches(l.Split('|')[1]).Select(m => m.Groups[1].Value)).ToHashSet();

        Assert.Empty(usage.Except(table));
        Assert.Empty(table.Except(usage));
        Assert.Contains("--version", usage);
    }

    [Fact]
    public void No_example_calls_the_game_by_a_name_that_is_not_on_the_path()
    {
        string root = SourceRoot();
        foreach (string file in Directory.EnumerateFiles(Path.Combine(root, "docs"), "*.md").Append(Path.Combine(root, "README.md")))
        {
            string text = File.ReadAllText(file);
            Assert.False(BareProgram().IsMatch(text), $"{Path.GetFileName(file)} calls `snowyard …`; use ./run.sh … or the program's path");
        }
    }

    [GeneratedRegex(@"^\s{2}(--[a-z-]+)", RegexOptions.Multiline)]
    private static partial Regex UsageOption();

    [GeneratedRegex(@"(--[a-z][a-z-]*)")]
    private static partial Regex PageOption();

    // "snowyard --…" at the start of a line or of a code span, not a path ending in /snowyard.
    [GeneratedRegex(@"(^|`)snowyard --", RegexOptions.Multiline)]
    private static partial Regex BareProgram();
}
