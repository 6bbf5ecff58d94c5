namespace Norvale.MakerService;

public static class Program
{
    public static int Main(string[] args)
    {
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
}
