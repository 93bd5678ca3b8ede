using System.Text;
using Engine.Serialization.Nrbf;
using Engine.Services;

namespace Tavrel.App.Commands;

/// <summary>
/// <c>preset show FILE</c> prints a preset record as JSON; <c>preset write --json FILE --out FILE</c>
/// writes a record from such JSON. Every bad input (a file that cannot be read or is not a
/// regular file, a damaged record, JSON of another shape or beyond a record's limits, an
/// output in place of a folder or device) gives one line on stderr and exit code 2; a write
/// that fails on the way gives one line and exit code 1.
/// </summary>
public sealed class PresetCommand : ICommand
{
    private const string Usage = "usage: preset show FILE | preset write --json FILE --out FILE";
    private static readonly Encoding StrictUtf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly byte[] Utf8Bom = { 0xEF, 0xBB, 0xBF };
    private readonly TextWriter _out;
    private readonly TextWriter _err;

    /// <summary>A command printing to the console, or to the given writers.</summary>
    public PresetCommand(TextWriter? stdout = null, TextWriter? stderr = null)
    {
        _out = stdout ?? Console.Out;
        _err = stderr ?? Console.Error;
    }

    /// <inheritdoc />
    public int Run(CommandLine line)
    {
        var words = line.Words.SkipWhile(w => w != "preset").Skip(1).ToList();
        var unknown = line.UnknownOptions("json", "out").FirstOrDefault();
        if (unknown != null) return Fail($"{unknown} is not an option of preset; {Usage}", ExitCodes.Usage);
        if (words is ["show", var file] && !line.Has("json") && !line.Has("out")) return Show(file);
        if (words is ["write"] && line.Option("json") is { } json && line.Option("out") is { } output) return Write(json, output);
        return Fail(Usage, ExitCodes.Usage);
    }

    private int Show(string file)
    {
        if (!SaveDataFormat.TryReadFile(file, out var data, out var error))
            return Fail($"{file} is not a readable preset record: {error}", ExitCodes.Usage);
        _out.WriteLine(SaveDataJson.Write(data!));
        return ExitCodes.Ok;
    }

    private int Write(string jsonFile, string output)
    {
        // A record's JSON is far smaller than a record file may be; the bound keeps a huge
        // or endless input from being read whole.
        if (!RegularFile.TryReadAll(jsonFile, SaveDataFormat.Limits.MaxBytes, out var bytes, out var problem))
            return Fail($"{jsonFile} cannot be read: {problem}", ExitCodes.Usage);
        string json;
        try
        {
            json = StrictUtf8.GetString(bytes.AsSpan(bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0));
        }
        catch (DecoderFallbackException)
        {
            return Fail($"{jsonFile} is not a preset record in JSON: it is not UTF-8 text", ExitCodes.Usage);
        }
        if (!SaveDataJson.TryRead(json, out var data, out var error))
            return Fail($"{jsonFile} is not a preset record in JSON: {error}", ExitCodes.Usage);
        byte[] record;
        try
        {
            record = SaveDataFormat.Write(data!);
        }
        catch (NrbfFormatException e)
        {
            // Beyond what a record may hold: written, it could never be read back.
            return Fail($"{jsonFile} is not a preset record in JSON: {e.Message}", ExitCodes.Usage);
        }
        // Only a file, or nothing, is replaced: moving over a device or a pipe would put the
        // record in its place (or, with rights enough, take the device away).
        if ((File.Exists(output) || Directory.Exists(output)) && RegularFile.Refusal(output) is { } notAFile)
            return Fail($"{output} cannot be written: {notAFile}", ExitCodes.Usage);
        var folder = Path.GetDirectoryName(Path.GetFullPath(output));
        if (folder != null && !Directory.Exists(folder))
            return Fail($"{output} cannot be written: its folder {folder} does not exist", ExitCodes.Usage);

        // Written beside the target under a name of its own and moved into place, so a failed
        // write leaves the old file.
        try
        {
            AtomicFile.Write(output, record);
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail($"{output} cannot be written: {e.Message}", ExitCodes.Failure);
        }
    }

    private int Fail(string message, int code)
    {
        // Names read from the record are escaped as the log escapes them: one line, no terminal codes.
        _err.WriteLine($"tavrel: {LogText.Escape(message)}");
        return code;
    }
}
