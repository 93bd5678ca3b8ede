namespace Tavrel;

/// <summary>
/// One stored preset as the load list shows it: its name, the character it was saved from
/// ("unknown" without a readable sidecar), when it was saved (the record file's time without
/// one) and its thumbnail file, or null when it has none.
/// </summary>
public sealed record PresetEntry(string Name, string Race, DateTime SavedAt, string? ThumbnailPath);
