namespace Tessera.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Any(a => a is "--help" or "-h" or "-?"))
        {
            Console.Out.WriteLine(ServerSettings.Usage);
            return 0;
        }

        WebApplication app;
        Tessera.Online.OnlineCore core;
        string database;
        try
        {
            (app, core, database) = ServerApp.Build(args);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException
                                      or Microsoft.Data.Sqlite.SqliteException or ArgumentException or FormatException)
        {
            Console.Error.WriteLine($"Tessera.Server: cannot start: {e.Message}");
            return 2;
        }
        await using (core)
        {
            try
            {
                await app.StartAsync();
            }
            catch (Exception e) when (e is IOException or FormatException or InvalidOperationException)
            {
                Console.Error.WriteLine($"Tessera.Server: cannot listen: {e.Message}");
                return 2;
            }
            Console.Out.WriteLine($"Tessera server listening on {string.Join(", ", app.Urls)}, database {Tessera.Online.Storage.GameStores.Describe(database)}");
            // SIGTERM and Ctrl+C stop taking requests, let those in flight finish, then the store closes cleanly.
            await app.WaitForShutdownAsync();
            await app.DisposeAsync();
        }
        return 0;
    }
}
