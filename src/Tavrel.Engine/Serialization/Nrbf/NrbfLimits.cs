namespace Engine.Serialization.Nrbf;

/// <summary>
/// Bounds on a record read from an untrusted file, so that a damaged or hostile file is
/// refused before it costs much time or memory. The writer keeps to the same bounds, so that
/// nothing is written that its reader would refuse.
/// </summary>
/// <param name="MaxBytes">The largest file accepted.</param>
/// <param name="MaxRecords">The most records the file may hold.</param>
/// <param name="MaxEntries">The most entries one dictionary may hold.</param>
public readonly record struct NrbfLimits(int MaxBytes, int MaxRecords, int MaxEntries);
