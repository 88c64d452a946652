namespace TALMOR.Duskhand;

/// <summary>Marks the game assembly.</summary>
internal static class GameAssembly
{
}
