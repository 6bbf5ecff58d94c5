/*
 * Grades the message a LogCommand carries; an unset value is Default.
 */
namespace Dunmark.Commands;

public enum LogType
{
    Default = 0,
    Warning = 1,
    Error = 2,
}
