namespace DailyDoodle.ArtGen;

/// <summary>An authoring mistake in a source file, reported with its place so it can be fixed quickly.</summary>
public sealed class SourceException(string file, int line, string message)
    : Exception(line > 0 ? $"{file}:{line}: {message}" : $"{file}: {message}");
