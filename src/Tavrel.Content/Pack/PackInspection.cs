namespace Tavrel.Content.Pack;

/// <summary>What <see cref="PackInspector.Inspect"/> found in a content folder.</summary>
/// <param name="Action">What to do with the folder.</param>
/// <param name="Reason">Why, in words for the log and the window (what is wrong, when left alone).</param>
public sealed record PackInspection(PackAction Action, string Reason);
