using Engine.Services;
using Engine.UI;

namespace Tavrel;

/// <summary>Short notices of the editor's controls to the person at the screen.</summary>
public static class EditorNotice
{
    /// <summary>Says that something the person asked for did not happen, and why.</summary>
    public static void Warn(string message)
    {
        Log.Info(message);
        Toasts.Show(message, ToastKind.Warning);
    }
}
