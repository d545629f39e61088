namespace Offroad.Game.Content;

/// <summary>
/// A course file that cannot be used, naming the file, the line (0 when the fault has no place in the
/// file, such as a mission left out), the part of it (a mission, a track…) and the field at fault.
/// </summary>
public sealed class CourseFileException(string file, int line, string part, string field, string problem)
    : Exception($"{file}{(line > 0 ? $" line {line}" : "")}: {part}: field '{field}' {problem}")
{
    public string file { get; } = file;

    public int line { get; } = line;

    public string part { get; } = part;

    public string field { get; } = field;
}
