namespace DailyDoodle.ArtGen;

/// <summary>Which of the two stage pictures a drawing command belongs to.</summary>
public enum Layer
{
    /// <summary>Drawn in both the before and the after picture.</summary>
    Scene,
    Before,
    After,
}

/// <summary>One drawing line of a source: its verb, positional numbers and words, and key=value options.</summary>
/// <param name="Answer">For an after line, the answer whose solved picture alone it belongs to; 0 for every solved picture.</param>
public sealed record Command(
    string Verb,
    IReadOnlyList<float> Numbers,
    IReadOnlyList<string> Words,
    IReadOnlyDictionary<string, string> Options,
    Layer Layer,
    int Line,
    int Answer = 0);

/// <summary>Another fair answer of a stage: its own stroke and band, judged as the first one is.</summary>
public sealed record AlternativeSource(int Number, string AnswerPath, float AreaWidth);

public sealed record Caption(string En, string Ja, string Zh);

/// <summary>Everything one stage file says.</summary>
public sealed record StageSource(
    string File,
    int Id,
    string Missing,
    string Background,
    bool Nav,
    string AnswerPath,
    /// <summary>Width of the answer band; 0 leaves it to the difficulty curve of the stage's day.</summary>
    float AreaWidth,
    Caption Before,
    Caption After,
    IReadOnlyList<Command> Commands)
{
    /// <summary>The answers after the first, numbered from 2, in order.</summary>
    public IReadOnlyList<AlternativeSource> Alternatives { get; init; } = [];

    /// <summary>How many answers the stage has.</summary>
    public int AnswerCount => 1 + Alternatives.Count;
}
