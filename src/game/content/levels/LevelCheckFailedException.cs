namespace TALMOR.Duskhand;

/// <summary>A level failed its check while the game scene was being built; the scene is not built.</summary>
public sealed class LevelCheckFailedException(List<LevelProblem> problems)
    : Exception($"the level didn't pass its check ({problems.Count} problem{(problems.Count == 1 ? "" : "s")}, first {(problems.Count > 0 ? problems[0].ToString() : "none")})")
{
    public IReadOnlyList<LevelProblem> Problems { get; } = problems;
}
