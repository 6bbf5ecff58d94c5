namespace Ostwyn.Console;

/// <summary>Marks a private static operation of the console's module as a console command.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class OstwynConsoleMemberAttribute : Attribute
{
    private readonly string methodName;
    private readonly string methodDescription;

    public OstwynConsoleMemberAttribute(string methodName, string methodDescription)
    {
        this.methodName = methodName;
        this.methodDescription = methodDescription;
    }

    /// <summary>The command name typed by the user (exact, case-sensitive).</summary>
    public string MethodName => methodName;

    public string MethodDescription => methodDescription;
}
