using Norvale.MakerService.Inbox;
using Norvale.MakerService.Security;

namespace Norvale.MakerService;

public static class Program
{
    public const string HashPasswordCommand = "hash-password";
    public const string NewKeyCommand = "new-key";
    public const string AddUserCommand = "add-user";

    public static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : null)
        {
            case HashPasswordCommand:
                return HashPassword();
            case NewKeyCommand:
                Console.WriteLine(MasterKey.Create());
                return 0;
            case AddUserCommand:
                PrivateFiles.RestrictProcess();
                return AddUser(args[1..], () => ReadPassword("Password of the customer: "));
        }

        // The projects, the database and the logs it writes are the service user's alone.
        PrivateFiles.RestrictProcess();

        if (args.Length > 0 && args[0] == MakerStorage.ImportCommand)
        {
            return MakerStorage.RunImport(args[1..], Console.Out, Console.Error);
        }

        WebApplication app;
        try
        {
            app = MakerServer.Build(args);
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }

        app.Run();
        return 0;
    }

    /// <summary>
    /// "add-user LOGIN [ID] [settings]": stores a customer account in the database the settings name
    /// (the same as the service's: data folder or PostgreSQL, and the master key), its password read
    /// by <paramref name="readPassword"/>; an existing account of that login gets the new id and password.
    /// </summary>
    public static int AddUser(string[] args, Func<string?> readPassword)
    {
        var positional = args.TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        if (positional.Length is < 1 or > 2 || positional[0].Length == 0)
        {
            Console.Error.WriteLine($"Usage: {AddUserCommand} LOGIN [ID] [--Maker:DataFolder=... | --Maker:PostgreSql=...]; the password is read from the terminal or standard input.");
            return 2;
        }

        var password = readPassword();
        if (string.IsNullOrEmpty(password))
        {
            Console.Error.WriteLine("No password given.");
            return 2;
        }

        try
        {
            // Its own log would only say what a service says at start.
            using var app = MakerServer.Build(["--Logging:LogLevel:Default=Error", .. args[positional.Length..]]);
            app.Services.GetRequiredService<CustomerAccounts>().Put(positional[0], positional.Length > 1 ? positional[1] : string.Empty, password);
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }

        Console.Error.WriteLine($"The account {positional[0]} is stored.");
        return 0;
    }

    /// <summary>Reads a password from standard input (never the command line, which shells keep) and prints its hash for Maker:Inbox:PasswordHash.</summary>
    private static int HashPassword()
    {
        var password = ReadPassword("Password for the inbox: ");
        if (string.IsNullOrEmpty(password))
        {
            Console.Error.WriteLine("No password given.");
            return 2;
        }

        Console.WriteLine(PasswordHash.Create(password));
        return 0;
    }

    private static string? ReadPassword(string prompt)
    {
        if (Console.IsInputRedirected)
        {
            return Console.In.ReadLine();
        }

        Console.Error.Write(prompt);
        var password = ReadHidden();
        Console.Error.WriteLine();
        return password;
    }

    private static string ReadHidden()
    {
        var text = new System.Text.StringBuilder();
        while (true)
        {
            var key = Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter)
            {
                return text.ToString();
            }

            if (key.Key == ConsoleKey.Backspace)
            {
                if (text.Length > 0)
                {
                    text.Length--;
                }
            }
            else if (!char.IsControl(key.KeyChar))
            {
                text.Append(key.KeyChar);
            }
        }
    }
}
