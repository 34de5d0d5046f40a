/*
 * Checks how RegularFile classifies, reads, identifies and stats paths, using a real folder with
 * one entry of each sort instead of mocks. The constructor lays that folder out, and xUnit builds
 * a new instance for each test case, so a test may add files without disturbing the others. Pipes,
 * hard links, user ids and owners come from external programs, so the tests need a Unix-like
 * system that has them.
 */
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
        // Binding is what puts the socket's entry in the folder; creating the socket object alone
        // leaves nothing on disk.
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
        // A name with a leading slash is a system path and is used as it stands; the rest, such as
        // "pipe", are joined to the temporary folder.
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
        // Reading through the symbolic link also shows that links are followed to the content of
        // their target.
        Assert.True(RegularFile.TryRead(_folder.Combine("link-to-full"), 100, out var bytes, out _));
        Assert.Equal("snow"u8.ToArray(), bytes);
        Assert.True(RegularFile.TryRead(_folder.Combine("empty"), 100, out bytes, out _));
        Assert.Empty(bytes);
    }

    [Fact]
    public void A_hard_link_has_the_identity_of_its_file_and_a_copy_does_not()
    {
        string full = _folder.Combine("full");
        Process.Start("ln", [full, _folder.Combine("hard-link")]).WaitForExit();
        // The copy has the same bytes but is a separate file, so an identity worked out from
        // content would wrongly match here.
        File.Copy(full, _folder.Combine("copy"));

        var identity = RegularFile.IdentityOf(full);
        Assert.NotNull(identity);
        Assert.Equal(identity, RegularFile.IdentityOf(_folder.Combine("hard-link")));
        Assert.Equal(identity, RegularFile.IdentityOf(_folder.Combine("link-to-full")));
        Assert.NotEqual(identity, RegularFile.IdentityOf(_folder.Combine("copy")));
        Assert.NotEqual(identity, RegularFile.IdentityOf(_folder.Combine("empty")));
        Assert.Null(RegularFile.IdentityOf(_folder.Combine("missing")));
    }

    [Fact]
    public void The_status_of_a_path_and_of_an_open_handle_give_the_size_and_owner_the_system_reports()
    {
        // Past 4 GB (a sparse file), so a size read from the wrong width or place shows.
        string big = _folder.Combine("big");
        // SetLength grows the file without writing data. The size is 5,368,709,123 bytes; cut to
        // 32 bits it would read as 1,073,741,827. The stream closes before the path is examined.
        using (var stream = new FileStream(big, FileMode.CreateNew))
            stream.SetLength((5L << 30) + 3);
        uint user = uint.Parse(Output("id", "-u"));

        Assert.True(RegularFile.StatPath(big, out var status));
        Assert.Equal((5L << 30) + 3, status.Size);
        Assert.True(status.IsRegularFile);
        Assert.Equal(user, status.Owner);
        Assert.True(RegularFile.StatPath(_folder.Combine("full"), out status));
        Assert.Equal(4, status.Size);
        Assert.True(RegularFile.StatPath(_folder.Combine("folder"), out status));
        Assert.True(status.IsDirectory);
        // Someone else's file (given away when the tests run as root, whose owner differs from its group).
        string other = _folder.Combine("other");
        File.WriteAllText(other, "");
        // Only root may give a file away. Owner 4321 and group 1234 differ, so reading the group
        // in place of the owner would show.
        if (user == 0)
            Process.Start("chown", ["4321:1234", other]).WaitForExit();
        uint otherOwner = uint.Parse(Output("stat", "-c", "%u", other));
        Assert.True(RegularFile.StatPath(other, out status));
        Assert.Equal(otherOwner, status.Owner);
        Assert.True(RegularFile.OwnedByCurrentUser(big));
        // As root the file now belongs to 4321, so false is expected; for other users it is still
        // their own and true is expected.
        Assert.Equal(otherOwner == user, RegularFile.OwnedByCurrentUser(other));
        Assert.False(RegularFile.OwnedByCurrentUser(_folder.Combine("missing")));

        using var handle = File.OpenHandle(_folder.Combine("full"));
        // The raw descriptor is valid only while the handle is open, which the using declaration
        // ensures until the test ends.
        Assert.True(RegularFile.StatHandle((int)handle.DangerousGetHandle(), out var open));
        Assert.Equal(4, open.Size);
        Assert.Equal(RegularFile.IdentityOf(_folder.Combine("full")), open.Identity);
    }

    private static string Output(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true };
        using var process = Process.Start(info)!;
        // Output is read to its end before waiting: a program that fills the redirected pipe would
        // otherwise block while this side waits for it to exit.
        string text = process.StandardOutput.ReadToEnd().Trim();
        process.WaitForExit();
        return text;
    }
}
