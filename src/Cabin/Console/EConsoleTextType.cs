/*
 * Sorts console text into two kinds, with Result as the default value.
 */
namespace Ostwyn.Console;

public enum EConsoleTextType
{
    Result = 0,
    Command = 1,
}
