namespace TALMOR.Duskhand;

// What a host asks of the level: whether the player is in play, and leaving a level that is still running.
public partial class GameController
{
    /// <summary>True from the start of play until the level ends; again after a revive.</summary>
    public bool IsInPlay => hasGameStarted && !isGameOver && IsActiveAndEnabled;

    /// <summary>
    /// Gives the running level up before a restart or a return to the menu: the timer stops and the play count goes back
    /// down, as at a game over, so the next attempt shows the same level number. A level that has already ended keeps its count.
    /// </summary>
    public void AbandonLevel()
    {
        if (isGameOver) return;
        isGameOver = true;
        PauseLevelTimer();
        GamePlayCount(false);
    }
}
