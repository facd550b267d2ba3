using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Options;
using OpenTelemetry.Metrics;
using Tessera.Online;
using Tessera.Online.Storage;
using Tessera.Server.Accounts;
using Tessera.Server.Endpoints;
using Tessera.Server.Limits;
using Tessera.Server.Operations;

namespace Tessera.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        Http.SocketCompletions.PreferInline();
        if (args.Any(a => a is "--help" or "-h" or "-?"))
        {
            Console.Out.WriteLine(ServerSettings.Usage);
            return 0;
        }
        if (Cli.OperatorCommands.Handles(args)) return await Cli.OperatorCommands.RunAsync(args, Console.Out, Console.Error);

        WebApplication app;
        OnlineCore core;
        string database;
        try
        {
            (app, core, database) = CreateApp(args);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or OptionsValidationException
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
            catch (Exception e) when (e is IOException or FormatException or InvalidOperationException or OptionsValidationException)
            {
                Console.Error.WriteLine($"Tessera.Server: cannot listen: {e.Message}");
                return 2;
            }
            Console.Out.WriteLine($"Tessera server listening on {string.Join(", ", app.Urls)}, database {GameStores.Describe(database)}");
            // SIGTERM and Ctrl+C stop taking requests, let those in flight finish, then the store closes cleanly.
            await app.WaitForShutdownAsync();
            await app.DisposeAsync();
        }
        return 0;
    }

    /// <summary>
    /// The application with its store open. The caller owns the core (and so the store): it runs the app,
    /// then disposes the core. A store may be given (tests); otherwise the "database" setting opens one.
    /// </summary>
    public static (WebApplication App, OnlineCore Core, string Database) CreateApp(string[] args, TimeProvider? clock = null, IGameStore? store = null)
    {
        // Settings files sit beside the program, wherever it is started from.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddCommandLine(args, new Dictionary<string, string> { ["--database"] = "Tessera:Database" });
        var section = builder.Configuration.GetSection(ServerSettings.Section);
        builder.Services.AddOptions<ServerSettings>().Bind(section);
        builder.Services.AddOptions<OnlineSettings>().Bind(section);

        var settings = section.Get<ServerSettings>() ?? new ServerSettings();
        // Settings that can be wrong are read before the store is opened (and its file locked).
        var proxies = new TrustedProxies(Options.Create(settings));
        var database = settings.DatabaseOrDefault();
        // The store reports its faults (a full disk, a vanished file) through the server's log once it exists.
        ILogger? storeLog = null;
        void LogStoreFault(string message)
        {
            if (storeLog != null) storeLog.LogWarning("{Message}", message);
            else Console.Error.WriteLine(message);
        }
        var core = new OnlineCore(store ?? GameStores.Open(database, LogStoreFault), section.Get<OnlineSettings>() ?? new OnlineSettings(), clock);

        builder.Services.AddSingleton(clock ?? TimeProvider.System);
        builder.Services.AddSingleton(core); // given as an instance: the container does not dispose it
        builder.Services.AddSingleton<ServerMetrics>();
        builder.Services.AddSingleton(proxies);
        builder.Services.AddSingleton<ClientLimits>();
        builder.Services.AddSingleton<TokenOwners>();
        builder.Services.AddSingleton<PasswordWorkPool>();
        builder.Services.AddSingleton<LoginThrottle>();
        builder.Services.AddSingleton<GuardedAccounts>();
        builder.Services.AddSingleton<IConfigureOptions<KestrelServerOptions>, ConnectionLimits>();
        builder.Services.AddOptions<ForwardedHeadersOptions>().Configure<TrustedProxies>((o, proxies) => proxies.Configure(o));
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(10));
        builder.Services.AddClientRateLimit();

        var health = builder.Services.AddHealthChecks()
            .AddCheck<StoreHealthCheck>("database")
            .AddCheck<HashQueueHealthCheck>("password-hashing");
        if (PostgresTarget.Names(database)) health.AddNpgSql(PostgresTarget.ConnectionString(database), name: "postgresql", timeout: TimeSpan.FromSeconds(3));

        builder.Services.AddOpenTelemetry().WithMetrics(m => m
            .AddMeter(ServerMetrics.MeterName, "Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel", "Microsoft.AspNetCore.RateLimiting")
            .AddPrometheusExporter());

        var app = builder.Build();
        storeLog = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tessera.Store");
        app.Services.GetRequiredService<ServerMetrics>().ObserveWal(() => (core.Store as IStoreHealthSource)?.CheckHealth().WalBytes);

        // The client's address is settled first, so that every limit after it counts the real client.
        if (proxies.Any) app.UseForwardedHeaders();
        app.Use(async (ctx, next) =>
        {
            ctx.Response.Headers.XContentTypeOptions = "nosniff";
            await next(ctx);
        });
        app.UseMiddleware<FaultBarrier>();
        app.UseStatusCodePages(async ctx =>
        {
            // Answers the framework gives itself (404, 405, …) are plain text like every other.
            ctx.HttpContext.Response.ContentType = ServiceReply.PlainText;
            await ctx.HttpContext.Response.WriteAsync("");
        });
        app.UseRateLimiter();

        app.MapOperatorView();
        app.MapGameProtocol();
        app.MapAccountService();
        return (app, core, database);
    }
}
