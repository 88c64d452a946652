using Duskhand.Platform.Rendering;
using Duskhand.Platform.Tweens;

namespace TALMOR.Duskhand;

/// <summary>
/// Activates the level section whose index is stored, places the player at its spawn point and hands over to play; a
/// boss level first flies the camera from the boss to the player's head while the boss-fight banners play. Sections
/// are saved inactive and none is ever deactivated here, so only the active section's enemies start and count.
/// </summary>
public partial class LevelController : Singletone<LevelController>
{
    /// <summary>Bits 2, 6 and 10: the boss levels.</summary>
    private const int BossLevels = 0x444;

    private const float FlightDelaySeconds = 2f;
    private const float FlightSeconds = 2f;

    /// <summary>Index of the active level section.</summary>
    public int LevelIndex { get; private set; }

    // Set in the scene.
    internal SceneObject?[] levels = [];
    internal SceneObject?[] spawnPoint = [];
    internal SceneObject? _mainPanel;

    /// <summary>Which sections open with the boss flight, by index; empty keeps the design's indices 2, 6 and 10.</summary>
    internal bool[] bossSections = [];

    /// <summary>The stored key the level's index is kept under; a custom campaign keeps its own.</summary>
    internal string indexKey = PlayerPrefsKey.LEVEL_INDEX;

    [NonSerialized] internal SceneObject? _cam;

    /// <summary>The levels 2, 6 and 10 open with a boss; no index outside 0 to 10 does.</summary>
    public static bool IsBossLevel(int index) => index is >= 0 and <= 10 && ((BossLevels >> index) & 1) != 0;

    protected override void OnFirstFrame()
    {
        _cam = Camera.Main?.Owner;
        LevelIndex = PlayableIndex(PlayerPrefs.GetInt(indexKey, 0));
        if (LevelIndex >= levels.Length) return;
        var section = levels[LevelIndex];
        if (section.IsLive()) section.Show();
        var spawn = LevelIndex < spawnPoint.Length ? spawnPoint[LevelIndex] : null;

        if (IsBossSection(LevelIndex))
        {
            StartBossIntroduction(spawn);
            return;
        }
        Defaults();
        if (!spawn.IsLive()) return;
        PlacePlayerCamera(spawn.Transform);
        PlacePlayer(spawn.Transform);
    }

    /// <summary>
    /// Moves on to the next level, wrapping to 1 after the last: level 0 is played only on the very first run. A scene
    /// with a single section plays it again.
    /// </summary>
    public void NextLevel()
    {
        LevelIndex++;
        if (LevelIndex >= levels.Length) LevelIndex = levels.Length > 1 ? 1 : 0;
        PlayerPrefs.SetInt(indexKey, LevelIndex);
    }

    private bool IsBossSection(int index) => bossSections.Length == 0 ? IsBossLevel(index) : index < bossSections.Length && bossSections[index];

    // A stored index that the scene no longer has (fewer sections than an older install had) continues as the wrap
    // would; a scene with a single section plays it.
    private int PlayableIndex(int stored)
    {
        if (stored >= 0 && stored < levels.Length) return stored;
        var index = levels.Length > 1 && stored > 0 ? 1 : 0;
        Log.Info($"The stored level {stored} is not among the {levels.Length} level sections; level {index} is played instead.");
        return index;
    }

    private void StartBossIntroduction(SceneObject? spawn)
    {
        if (_mainPanel.IsLive()) _mainPanel.Hide();
        SceneObject? boss = null;
        LocateBoss(ref boss);
        if (_cam.IsLive() && boss.IsLive())
            _cam.Transform.SetNewPositionAndRotation(boss.Transform.Position + Vector3.UnitY * 2 - Vector3.UnitZ * 3, Quaternion.Identity);
        if (spawn.IsLive()) PlacePlayer(spawn.Transform);
        var head = Objects.FindByName("Head");
        if (_cam.IsLive() && head.IsLive())
        {
            Tween.MoveTo(_cam, TweenArgs.Of(
                Constants.POSITION, head.Transform.Position,
                "time", FlightSeconds,
                Constants.DELAY, FlightDelaySeconds,
                "easetype", EaseType.EaseOutExpo,
                "oncomplete", nameof(Defaults),
                "oncompletetarget", Owner));
        }
        var game = GameController.Instance;
        game.BossFight();
        if (game.levelText.IsLive()) game.levelText.Hide();
    }

    /// <summary>The hand-over to play: the camera follows, the selected weapon's hands show, the main panel returns.</summary>
    [CalledByName]
    private void Defaults()
    {
        EnableCameraFollow();
        EnablePlayerWeapon();
        if (_mainPanel.IsLive()) _mainPanel.Show();
    }
}
