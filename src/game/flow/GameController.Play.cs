namespace TALMOR.Duskhand;

// What a host asks of the level: whether the player is in play, and leaving it.
public partial class GameController
{
    /// <summary>True from the start of play until the level ends; again after a revive.</summary>
    public bool IsInPlay => hasGameStarted && !isGameOver && IsActiveAndEnabled;

    /// <summary>
    /// Leaves the level for a restart or the way to the menu (the host's pause menu, and HOME on the end screen). A
    /// level still running is given up: the timer stops and the play count goes back down, as at a game over, so the
    /// next attempt shows the same level number. A lost level gave its count back at its game over. A won level counts:
    /// the way to the menu moves on to the next level, so the menu's PLAY starts it, and a restart plays the won level
    /// again under its own number, so the number shown always belongs to the map played.
    /// </summary>
    public void LeaveLevel(bool restarting)
    {
        if (!isGameOver)
        {
            isGameOver = true;
            PauseLevelTimer();
            GamePlayCount(false);
            return;
        }
        if (HasLost) return;
        if (restarting) GamePlayCount(false);
        else if (Objects.FindFirst<LevelController>() is { } levels) levels.NextLevel();
    }
}
