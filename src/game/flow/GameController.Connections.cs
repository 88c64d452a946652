namespace TALMOR.Duskhand;

// Where the game controller reaches the player, the level timer, the analytics reporter, the victory and boss-fight
// sequences and the review request. Each is declared here in the order the controller calls it; the
// code that owns the other side implements it in its own GameController file, and until then the call does nothing:
// tests/Game.Tests/SeamTests.cs fails while a seam is unimplemented, unless it is listed there as pending.
public partial class GameController
{
    /// <summary>After a hit: the player's dead flag is cleared and, unless already immune, the player is immune for 3 seconds.</summary>
    partial void RevivePlayerAfterHit();

    /// <summary>After the last life is lost, before the game over.</summary>
    partial void MarkPlayerDead();

    /// <summary>Pauses the level timer, if the scene has one.</summary>
    partial void PauseLevelTimer();

    /// <summary>Resumes the level timer, if the scene has one.</summary>
    partial void ResumeLevelTimer();

    /// <summary>Reports the level start with <see cref="gamePlayCount"/>.</summary>
    partial void ReportLevelStarted();

    /// <summary>Reports the level failed with the already lowered <see cref="gamePlayCount"/>.</summary>
    partial void ReportLevelFailed(int playedLevel);

    /// <summary>Reports the level complete with <see cref="gamePlayCount"/>.</summary>
    partial void ReportLevelComplete();

    /// <summary>Starts confetti, the currency reward and the button reveal, side by side on this object.</summary>
    partial void StartVictorySequences();

    /// <summary>Starts the currency reward sequence on this object.</summary>
    partial void StartCurrencyReward();

    /// <summary>Starts the store review request as a sequence on this object.</summary>
    partial void StartReviewRequest();

    /// <summary>Starts the boss-fight banner sequence on this object.</summary>
    partial void StartBossFightSequence();
}
