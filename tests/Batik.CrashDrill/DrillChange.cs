namespace Batik.CrashDrill;

/// <summary>One change of a <see cref="DrillScript"/>: what it does to which item, and the item's name after it.</summary>
public readonly record struct DrillChange(DrillChangeKind Kind, int Item, string Name);
