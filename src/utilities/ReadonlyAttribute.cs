namespace TALMOR;

/// <summary>Marks a field that the scene shows but should not be edited by hand; nothing reads it while the game runs.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ReadonlyAttribute : Attribute
{
}
