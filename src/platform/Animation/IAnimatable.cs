namespace Duskhand.Platform.Animation;

/// <summary>
/// A component whose named numbers clips may animate (an image's fill amount, a colour's alpha). Players look a
/// property up once when they bind and then set it through the returned slot every frame.
/// </summary>
public interface IAnimatable
{
    /// <summary>A slot (0 or more) for the property named <paramref name="property"/>, or −1 when this component has none.</summary>
    int FindAnimatedProperty(string property);

    float GetAnimatedProperty(int slot);

    void SetAnimatedProperty(int slot, float value);
}
