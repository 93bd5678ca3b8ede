/*
 * Builds the program's whole help text and prints it to standard output. The text joins two fixed
 * blocks, one for the command-line forms and one for the exit codes, with a scene list read from
 * the scene catalog it is constructed with. Running the command only prints that text and reports
 * success, so the text can also be read as a string without touching the console. Nothing is
 * cached or changed between calls.
 */
using System.Text;
using Tavrel.App.Scenes;

namespace Tavrel.App.Commands;

/// <summary>Prints the forms of the command line, the scenes and the exit codes.</summary>
public sealed class HelpCommand(SceneCatalog scenes) : ICommand
{
    /// <summary>
    /// Typed by hand, with no interpolation: a default or range quoted here, such as 120 smoke
    /// frames or a UI scale of 75 to 200, does not follow the code that applies it and must be
    /// edited along with it. The closing quotes set the margin: their eight spaces are cut from
    /// each line, so an option indented by ten prints with two. A line of text starting left of
    /// that margin does not compile. Descriptions begin after 33 characters, a column the scene
    /// list shares.
    /// </summary>
    private const string Forms = """
          (no arguments)                 the editor in a window
          --scene NAME                   the scene shown in the window (see the scenes below)
          --msaa on|off                  four samples per pixel (default: the settings file's, on)
          --data-dir DIR                 use DIR as the persistent data folder (saves, log, screenshots)
          --content DIR                  use DIR as the content pack folder
          --config-dir DIR               use DIR as the settings folder (default
                                         $XDG_CONFIG_HOME/tavrel, or DATA/Config with --data-dir)
          --ui-scale PERCENT             the size of the whole UI for this run, 75 to 200 (in the
                                         window Ctrl+= and Ctrl+- step it, Ctrl+0 resets it)
          --smoke [--scene NAME] [--frames N] [--screenshot FILE] [--stats]
                                         open the window, wait until the scene is ready, run N
                                         frames (default 120), save a screenshot, print figures
          --shots DIR                    with --smoke: pictures of the loading steps and the editor
          --cycle                        with --smoke: every character forwards, then back
          --edits N                      with --smoke: N armour edits, with the memory in use after
                                         the first, the 100th and the last
          --edit-frames N                with --smoke: N texture steps, armour steps and Randomise
                                         clicks, with each kind's longest frame and frames to look
          --dressed                      with --smoke: dress the first character fully through the
                                         panel's buttons (every armour slot, effects, long robe and
                                         cloak) before the measured frames
          --presets                      with --smoke: save the look as a preset, undress, load it back
          --walk                         with --smoke: walk, jump and click-to-move the character
          --tap KEY[,KEY…]               with --smoke: tap these keys at the end (F12, F1, …)
          --drop PATH[:PATH…]            with --smoke: drop these files or folders onto the window
                                         at the end (a preset record, its JSON, a preset folder)
          content build [--out DIR]      build the default content pack
          content sheet [--out DIR]      write contact sheets of the generated textures and races
          preset show FILE               print a preset record as JSON
          preset write --json FILE --out FILE
                                         write a preset record from JSON
          export --preset NAME --out FILE.glb [--race RACE]
                                         write a stored preset's character as glTF binary, with
                                         no window (race: the one given, else the preset's own)
          -h, --help, help               this help
          --version                      the program's version
        For a driver of the real window (developer options of the window run):
          --ready-lines                  print "editor: ready clicks N …" once the editor is idle
                                         after each click ("editor: click N" as each arrives)
          --ui-map FILE                  keep a JSON map of the visible controls in FILE
          --still                        hold the characters in their first pose, no toasts
          --armour-own-textures          draw worn armour with each piece's own texture
          --frame-stats                  print frame-time figures when the window closes
          --slow-merges MS               every skin merge takes at least MS milliseconds (for
                                         drivers that act while the editor is busy)
          --show-export FILE             read a glTF binary export back and draw it beside the
                                         editor's character, playing its idle animation
          --contact-sheets DIR           dress every character in every armour set and in the Unlit,
                                         Toon and Standard families through the editor, write
                                         1280×720 contact sheets into DIR, then close

        The window remembers its place and size, MSAA, the shader family, the last character,
        the panel's open groups and the UI scale in settings.json in the settings folder; a
        value given on the command line is used for that run only. Smoke runs leave it alone.
        A preset record (.dat), its JSON (.json) or a preset folder dropped onto the editor's
        window is imported as a preset named after it; a preset saved on another character
        switches to that character when loaded.
        A window run logs to tavrel.log in the data folder (renamed to tavrel.log.1 past
        1 MB; two old files are kept); errors also go to stderr and show in the window.
        """;

    /// <summary>
    /// The numbers are literals, not taken from ExitCodes, so they have to be kept equal to Ok (0),
    /// Failure (1) and Usage (2) by hand.
    /// </summary>
    private const string Exits = """
          0  success
          1  failure (no window, the scene never became ready, an error was logged, a file
             could not be written)
          2  bad input (an unknown option or command, a missing or unusable value, an
             unreadable preset file)
        """;

    /// <summary>The whole help text.</summary>
    public string Text
    {
        // Assembled afresh on each read, in reading order: version line, usage, forms, scenes,
        // exit codes.
        get
        {
            var text = new StringBuilder();
            text.AppendLine($"Tavrel {AppVersion.Text}, a modular fantasy character editor.");
            text.AppendLine();
            // Names only the command families; the arguments of each are spelled out in the forms
            // block below, so a new family needs an entry in both.
            text.AppendLine("usage: tavrel [options] | tavrel content ... | tavrel preset ... | tavrel export ...");
            text.AppendLine();
            // A raw string has no line break after its last line, so AppendLine ends that line and
            // the empty AppendLine after it makes the blank one.
            text.AppendLine(Forms);
            text.AppendLine();
            text.AppendLine("scenes (--scene NAME):");
            // Scenes come in the catalog's own order, and one added there appears here without an
            // edit. Two spaces, the name padded to 29 and two more spaces make 33 characters,
            // which lines the descriptions up with those of the forms. A longer name is not cut;
            // it pushes its description to the right.
            foreach (var (name, line) in scenes.Lines)
                text.AppendLine($"  {name,-29}  {line}");
            text.AppendLine();
            text.AppendLine("exit codes:");
            // Append, not AppendLine: the text ends without a line break, because Run's WriteLine
            // supplies the last one. Adding one here would print an empty line at the end.
            text.Append(Exits);
            return text.ToString();
        }
    }

    /// <inheritdoc />
    public int Run(CommandLine line)
    {
        // The parsed command line is not consulted, so other words or options given with the help
        // request neither change the output nor turn the result into a usage error.
        Console.WriteLine(Text);
        return ExitCodes.Ok;
    }
}
