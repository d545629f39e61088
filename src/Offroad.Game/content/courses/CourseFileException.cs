namespace Offroad.Game.Content;

/// <summary>A course file that cannot be used, naming the file, the part of it (a mission, a track…) and the field at fault.</summary>
public sealed class CourseFileException(string file, string part, string field, string problem)
    : Exception($"{file}: {part}: field '{field}' {problem}")
{
    public string file { get; } = file;

    public string part { get; } = part;

    public string field { get; } = field;
}
