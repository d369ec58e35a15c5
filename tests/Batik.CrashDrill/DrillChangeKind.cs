/*
 * Remove drops an item; Add and Rename both set its name.
 */
namespace Batik.CrashDrill;

public enum DrillChangeKind { Add, Remove, Rename }
