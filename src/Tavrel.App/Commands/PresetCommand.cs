namespace Tavrel.App.Commands;

/// <summary>
/// <c>preset show FILE</c> prints a preset record as JSON; <c>preset write --json FILE --out FILE</c>
/// writes a record from such JSON. A file that cannot be read, or is not a record (or JSON
/// of the record's shape), gives one line on stderr and exit code 2.
/// </summary>
public sealed class PresetCommand : ICommand
{
    private const string Usage = "usage: preset show FILE | preset write --json FILE --out FILE";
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
        string json;
        try
        {
            json = File.ReadAllText(jsonFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail($"{jsonFile} cannot be read: {e.Message}", ExitCodes.Usage);
        }
        if (!SaveDataJson.TryRead(json, out var data, out var error))
            return Fail($"{jsonFile} is not a preset record in JSON: {error}", ExitCodes.Usage);

        // Written beside the target and moved into place, so a failed write leaves the old file.
        var staged = output + ".saving";
        try
        {
            File.WriteAllBytes(staged, SaveDataFormat.Write(data!));
            File.Move(staged, output, overwrite: true);
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            TryDelete(staged);
            return Fail($"{output} cannot be written: {e.Message}", ExitCodes.Failure);
        }
    }

    private int Fail(string message, int code)
    {
        _err.WriteLine($"tavrel: {message}");
        return code;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the target itself was not touched.
        }
    }
}
