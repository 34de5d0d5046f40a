using System.Diagnostics;
using System.Net.Sockets;

namespace Snowyard.Engine.Tests.Persistence;

/// <summary>What a path names, links followed, and that only regular files are read.</summary>
public sealed class RegularFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Socket _socket = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);

    public RegularFileTests()
    {
        File.WriteAllText(_folder.Combine("full"), "snow");
        File.WriteAllBytes(_folder.Combine("empty"), []);
        Directory.CreateDirectory(_folder.Combine("folder"));
        Process.Start("mkfifo", _folder.Combine("pipe")).WaitForExit();
        _socket.Bind(new UnixDomainSocketEndPoint(_folder.Combine("socket")));
        File.CreateSymbolicLink(_folder.Combine("link-to-full"), _folder.Combine("full"));
        File.CreateSymbolicLink(_folder.Combine("link-to-pipe"), _folder.Combine("pipe"));
    }

    public void Dispose()
    {
        _socket.Dispose();
        _folder.Dispose();
    }

    [Theory]
    [InlineData("full", PathKind.RegularFile)]
    [InlineData("empty", PathKind.RegularFile)]
    [InlineData("link-to-full", PathKind.RegularFile)]
    [InlineData("folder", PathKind.Directory)]
    [InlineData("missing", PathKind.Missing)]
    [InlineData("pipe", PathKind.Other)]
    [InlineData("link-to-pipe", PathKind.Other)]
    [InlineData("socket", PathKind.Other)]
    [InlineData("/dev/null", PathKind.Other)]
    [InlineData("/dev/zero", PathKind.Other)]
    public void KindOf_tells_regular_files_from_folders_pipes_sockets_and_devices(string name, PathKind expected)
    {
        Assert.Equal(expected, RegularFile.KindOf(name.StartsWith('/') ? name : _folder.Combine(name)));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("link-to-pipe")]
    [InlineData("/dev/zero")]
    public async Task A_pipe_or_device_is_refused_at_once_never_opened(string name)
    {
        string path = name.StartsWith('/') ? name : _folder.Combine(name);
        // A pipe with no writer blocks an open for ever: the refusal must come without one.
        var (ok, problem) = await Task.Run(() => (RegularFile.TryRead(path, 1 << 20, out _, out string p), p)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(ok);
        Assert.Contains("not a regular file", problem);
    }

    [Fact]
    public void A_regular_file_reads_whole_and_an_empty_one_reads_empty()
    {
        Assert.True(RegularFile.TryRead(_folder.Combine("link-to-full"), 100, out var bytes, out _));
        Assert.Equal("snow"u8.ToArray(), bytes);
        Assert.True(RegularFile.TryRead(_folder.Combine("empty"), 100, out bytes, out _));
        Assert.Empty(bytes);
    }
}
