namespace Duskhand.Platform;

/// <summary>A data object that lives in the resource store rather than in a scene.</summary>
public abstract class DataAsset : EngineObject
{
}
