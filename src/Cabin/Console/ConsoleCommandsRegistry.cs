using System.Reflection;
using System.Text;

namespace Ostwyn.Console;

/// <summary>
/// The console's commands, found once by reflection: every non-public static operation of the
/// console's module that carries <see cref="OstwynConsoleMemberAttribute"/>. Adding a command
/// means adding one marked operation to <see cref="ConsoleCommandsStorage"/>.
/// </summary>
public static class ConsoleCommandsRegistry
{
    public const string NotDefinedFormat = "OstwynConsole::Command {0} is not defined.";

    private static readonly Dictionary<string, MethodInfo> _consoleCommands = Discover(typeof(ConsoleCommandsRegistry).Assembly.GetTypes());

    /// <summary>The command's answer, or the not-defined line for a name that is no command.</summary>
    public static string InvokeCommand(string name, string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (name is null || !_consoleCommands.TryGetValue(name, out var method))
        {
            return string.Format(NotDefinedFormat, name);
        }

        return (string?)method.Invoke(null, [args]) ?? string.Empty;
    }

    /// <summary>"name :: description" for every command, in ascending order of the names.</summary>
    public static string[] GetCommandsAndDescriptions()
    {
        var lines = new List<string>(_consoleCommands.Count);
        foreach (var name in _consoleCommands.Keys.Order(StringComparer.Ordinal))
        {
            lines.Add($"{name} :: {_consoleCommands[name].GetCustomAttribute<OstwynConsoleMemberAttribute>()!.MethodDescription}");
        }

        return lines.ToArray();
    }

    /// <summary>The marked commands of <paramref name="types"/>; two with one name are a programming error.</summary>
    internal static Dictionary<string, MethodInfo> Discover(IEnumerable<Type> types)
    {
        var commands = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var marker = method.GetCustomAttributes<OstwynConsoleMemberAttribute>().FirstOrDefault();
                if (marker is null)
                {
                    continue;
                }

                var parameters = method.GetParameters();
                if (method.ReturnType != typeof(string) || parameters.Length != 1 || parameters[0].ParameterType != typeof(string[]))
                {
                    throw new InvalidOperationException($"Console command {marker.MethodName} ({type.Name}.{method.Name}) must take string[] and return string.");
                }

                if (!commands.TryAdd(marker.MethodName, method))
                {
                    throw new InvalidOperationException($"Console command {marker.MethodName} is defined twice ({type.Name}.{method.Name} and {commands[marker.MethodName].DeclaringType?.Name}.{commands[marker.MethodName].Name}).");
                }
            }
        }

        return commands;
    }

    internal static string HelpText()
    {
        var text = new StringBuilder("\nAll commands list.\n");
        foreach (var line in GetCommandsAndDescriptions())
        {
            text.Append(line).Append('\n');
        }

        return text.Append("\n Please, add custom commands in ConsoleCommandsStorage").ToString();
    }
}
