using Norvale.MakerService.Inbox;

namespace Norvale.MakerService;

public static class Program
{
    public const string HashPasswordCommand = "hash-password";

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == HashPasswordCommand)
        {
            return HashPassword();
        }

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

    /// <summary>Reads a password from standard input (never the command line, which shells keep) and prints its hash for Maker:Inbox:PasswordHash.</summary>
    private static int HashPassword()
    {
        string? password;
        if (Console.IsInputRedirected)
        {
            password = Console.In.ReadLine();
        }
        else
        {
            Console.Error.Write("Password for the inbox: ");
            password = ReadHidden();
            Console.Error.WriteLine();
        }

        if (string.IsNullOrEmpty(password))
        {
            Console.Error.WriteLine("No password given.");
            return 2;
        }

        Console.WriteLine(PasswordHash.Create(password));
        return 0;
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
