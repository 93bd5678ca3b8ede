using System.Text;
using Engine.Input;
using Raylib_cs;

namespace Engine.Backend;

/// <summary>
/// Input from the open window. The window host sets <c>Input.Source = new RaylibInputSource()</c>
/// once the window is open; each world step then polls it (keys with their edges and
/// repeats, typed characters, the mouse, the wheel, files dropped on the window and the
/// window size).
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private readonly StringBuilder _typed = new();

    /// <inheritdoc />
    public void Poll(InputSnapshot frame)
    {
        foreach (var key in Keys)
        {
            var code = (KeyboardKey)(int)key;
            if (Raylib.IsKeyDown(code)) frame.HeldKeys.Add(key);
            if (Raylib.IsKeyPressed(code)) frame.KeysDown.Add(key);
            if (Raylib.IsKeyReleased(code)) frame.KeysUp.Add(key);
            if (Raylib.IsKeyPressedRepeat(code)) frame.KeysRepeated.Add(key);
        }
        _typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        frame.TypedText = _typed.ToString();

        frame.MousePosition = Raylib.GetMousePosition();
        for (var b = 0; b < InputSnapshot.MouseButtonCount; b++)
        {
            var button = (MouseButton)b;
            frame.MouseHeld[b] = Raylib.IsMouseButtonDown(button);
            frame.MouseDown[b] = Raylib.IsMouseButtonPressed(button);
            frame.MouseUp[b] = Raylib.IsMouseButtonReleased(button);
        }
        frame.Wheel = Raylib.GetMouseWheelMove();
        if (Raylib.IsFileDropped()) TakeDroppedFiles(frame.DroppedFiles);
        frame.ScreenWidth = Raylib.GetScreenWidth();
        frame.ScreenHeight = Raylib.GetScreenHeight();
    }

    // The paths the window was given since the last poll, copied before raylib frees them.
    private static unsafe void TakeDroppedFiles(List<string> into)
    {
        var list = Raylib.LoadDroppedFiles();
        try
        {
            for (var i = 0; i < list.Count; i++)
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)list.Paths[i]) is { Length: > 0 } path) into.Add(path);
        }
        finally
        {
            Raylib.UnloadDroppedFiles(list);
        }
    }

    /// <inheritdoc />
    public string ReadClipboard() => Raylib.GetClipboardText_() ?? "";

    /// <inheritdoc />
    public void WriteClipboard(string text) => Raylib.SetClipboardText(text);
}
