namespace TALMOR.Duskhand;

/// <summary>One thing wrong with a content file, where it is: printed as "FILE:LINE:COLUMN: problem", lines and columns from 1.</summary>
public readonly record struct LevelProblem(string File, int Line, int Column, string Text)
{
    public override string ToString() => $"{File}:{Line}:{Column}: {Text}";
}
