namespace Duskhand.Platform.Services;

/// <summary>The host's own options screen (display, controls, sound), where the host has one; the game's menu opens it.</summary>
public interface IOptionsScreen
{
    void Open();
}
