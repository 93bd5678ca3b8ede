namespace Engine.UI;

/// <summary>One short notice handed to <see cref="Toasts.Show"/>: its text as shown and its kind.</summary>
public readonly record struct Toast(string Message, ToastKind Kind);
