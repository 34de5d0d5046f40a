using System.Diagnostics;
using System.Globalization;

namespace Snowyard.Bench;

/// <summary>
/// Runs this benchmark program again as a process of its own for one window case, so each case starts from a
/// fresh window and GPU state, and hands back what the child printed on its "RESULT " line.
/// </summary>
internal static class ChildRun
{
    /// <summary>The RESULT line of <c>mode level quality</c>, without its prefix; null when the child printed none.</summary>
    public static string? Result(string mode, int level, string quality)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        psi.ArgumentList.Add(typeof(ChildRun).Assembly.Location);
        psi.ArgumentList.Add(mode);
        psi.ArgumentList.Add(level.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add(quality);
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string? result = null;
        while (p.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith("RESULT ", StringComparison.Ordinal)) result = line[7..];
        p.WaitForExit();
        return result;
    }

    /// <summary>The middle of the timings a child took (NaN for none).</summary>
    public static double Median(List<double> v)
    {
        if (v.Count == 0) return double.NaN;
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
