namespace Tavrel.App.Commands;

/// <summary>Prints the forms of the command line.</summary>
public sealed class HelpCommand : ICommand
{
    private const string Text = """
        Tavrel, a modular fantasy character editor.

          (no arguments)                 the editor in a window
          --scene editor|portal|shaders  choose the scene shown in the window
          --smoke [--scene S] [--frames N] [--screenshot FILE] [--stats]
                                         open the window, wait until the scene is ready, run N
                                         frames (default 120), save a screenshot, print figures
          --shots DIR                    with --smoke: pictures of the loading steps and the editor
          --cycle                        with --smoke: every character forwards, then back
          --edits N                      with --smoke: N armour edits, then the memory in use
          --walk                         with --smoke: walk, jump and click-to-move the character
          content build [--out DIR]      build the default content pack
          preset show FILE               print a preset record as JSON
          preset write --json FILE --out FILE
                                         write a preset record from JSON
          --msaa on|off                  four samples per pixel (default on)
          --data-dir DIR                 use DIR as the persistent data folder
          --content DIR                  use DIR as the content pack folder
        For a driver of the real window (developer options of the window run):
          --ready-lines                  print "editor: ready clicks N …" once the editor is idle
                                         after each click ("editor: click N" as each arrives)
          --ui-map FILE                  keep a JSON map of the visible controls in FILE
          --still                        hold the characters in their first pose
          --armour-own-textures          draw worn armour with each piece's own texture
          --frame-stats                  print frame-time figures when the window closes
        """;

    /// <inheritdoc />
    public int Run(CommandLine line)
    {
        Console.WriteLine(Text);
        return ExitCodes.Ok;
    }
}
