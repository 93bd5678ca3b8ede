/*
 * Tests RegularFile, whose Refusal says why a path may not be read and whose TryReadAll reads a
 * file up to a bound in bytes. Each kind of path goes through both, and they must give the same
 * reason. The read runs inside Fifo.EndsInTime, because opening a pipe that has no writer can
 * block without end.
 */
using Engine.Services;
using Tavrel.Engine.Tests.Support;
using Tavrel.Fixtures;

namespace Tavrel.Engine.Tests.Services;

/// <summary>Reads that take only regular files: pipes, devices and folders are refused before they are opened.</summary>
public sealed class RegularFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [SkippableTheory]
    [InlineData("file", null)]
    [InlineData("link to file", null)]
    [InlineData("pipe", "it is a named pipe, not a file")]
    [InlineData("link to pipe", "it is a named pipe, not a file")]
    [InlineData("folder", "it is a folder, not a file")]
    [InlineData("/dev/null", "it is a device, not a file")]
    [InlineData("/dev/zero", "it is a device, not a file")]
    [InlineData("missing", "it does not exist")]
    public void Only_a_regular_file_is_read(string kind, string? refusal)
    {
        Skip.If(!Fifo.Supported, "no named pipes or /dev here");
        // Device paths are used as they stand; every other kind becomes "x" in the temporary
        // folder. "missing" has no case in the switch, so nothing is created for it.
        var path = kind.StartsWith('/') ? kind : _folder.Combine("x");
        switch (kind)
        {
            case "file": File.WriteAllText(path, "abc"); break;
            case "pipe": Fifo.Make(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "link to file":
                File.WriteAllText(_folder.Combine("target"), "abc");
                File.CreateSymbolicLink(path, _folder.Combine("target"));
                break;
            case "link to pipe":
                // The link itself is an ordinary link; the refusal must come from the pipe it
                // leads to.
                Fifo.Make(_folder.Combine("target"));
                File.CreateSymbolicLink(path, _folder.Combine("target"));
                break;
        }

        Assert.Equal(refusal, RegularFile.Refusal(path));
        var read = false;
        var error = "";
        byte[] bytes = Array.Empty<byte>();
        Assert.True(Fifo.EndsInTime(() => read = RegularFile.TryReadAll(path, 1000, out bytes, out error), path), "the read waited on the pipe");
        // A null refusal means the path is accepted. TryReadAll then returns true and reports an
        // empty error, not null.
        Assert.Equal(refusal == null, read);
        Assert.Equal(refusal ?? "", error);
        if (read) Assert.Equal("abc"u8.ToArray(), bytes);
    }

    [Fact]
    public void A_file_beyond_the_bound_is_refused_unread()
    {
        var path = _folder.Combine("big");
        // One byte over the first bound. The bound is inclusive, so the same file is read when
        // 1001 bytes are allowed.
        File.WriteAllBytes(path, new byte[1001]);
        Assert.False(RegularFile.TryReadAll(path, 1000, out var bytes, out var error));
        Assert.Empty(bytes);
        Assert.Equal("it holds 1001 bytes, more than the 1000 allowed", error);
        Assert.True(RegularFile.TryReadAll(path, 1001, out bytes, out _));
        Assert.Equal(1001, bytes.Length);
    }
}
