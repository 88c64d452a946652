namespace TALMOR;

/// <summary>Marks the shared utility library.</summary>
internal static class UtilitiesAssembly
{
}
