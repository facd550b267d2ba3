using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.RateLimiting;
using Tessera.Online;
using Tessera.Online.Storage;

namespace Tessera.Server;

/// <summary>
/// The HTTP face of <see cref="OnlineCore"/>: each endpoint reads the request's values, calls the core and
/// writes its reply. Every reply carries nosniff; bodies over the cap get 413 and a client over its rate 429.
/// </summary>
public static class ServerApp
{
    /// <summary>The application, with its store open; the caller runs it and then disposes the core.</summary>
    public static (WebApplication App, OnlineCore Core, string Database) Build(string[] args, TimeProvider? clock = null)
    {
        // Settings files sit beside the program, wherever it is started from.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddCommandLine(args, new Dictionary<string, string> { ["--database"] = "Tessera:Database" });
        var section = builder.Configuration.GetSection("Tessera");
        var server = section.Get<ServerSettings>() ?? new ServerSettings();
        var online = section.Get<OnlineSettings>() ?? new OnlineSettings();

        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = server.MaxBodyBytes;
            k.AddServerHeader = false;
        });
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(10));
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = (ctx, ct) => new ValueTask(Write(ctx.HttpContext, ServiceReply.Text("too many requests", 429)));
            // Per client address: behind a proxy, every player would share the proxy's allowance.
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
                RateLimitPartition.GetTokenBucketLimiter(ctx.Connection.RemoteIpAddress?.ToString() ?? "", _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = Math.Max(1, server.RateBurst),
                    TokensPerPeriod = Math.Max(1, server.RatePermitsPerSecond),
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
        });

        var database = server.DatabaseOrDefault();
        var core = new OnlineCore(GameStores.Open(database), online, clock);
        var app = builder.Build();
        app.Use(async (ctx, next) =>
        {
            ctx.Response.Headers.XContentTypeOptions = "nosniff";
            await next(ctx);
        });
        app.UseStatusCodePages(async ctx =>
        {
            // Answers the framework gives itself (404, 405, …) are plain text like every other.
            ctx.HttpContext.Response.ContentType = ServiceReply.PlainText;
            await ctx.HttpContext.Response.WriteAsync("");
        });
        if (server.RatePermitsPerSecond > 0) app.UseRateLimiter(); // 0 turns the limit off
        Map(app, core);
        return (app, core, database);
    }

    private static void Map(WebApplication app, OnlineCore core)
    {
        var accounts = core.Accounts;
        app.MapGet("/health", () => Results.Text("ok", ServiceReply.PlainText));
        app.MapPost("/", FormEndpoint((c, f) => core.Protocol.HandleAsync(f, c.RequestAborted)));
        app.MapPost("/account/signup", FormEndpoint((c, f) => accounts.SignUpAsync(f["name"], f["password"], f["invite"], c.RequestAborted)));
        app.MapPost("/account/login", FormEndpoint((c, f) => accounts.LogInAsync(f["name"], f["password"], c.RequestAborted)));
        app.MapPost("/account/logout", FormEndpoint((c, f) => accounts.LogOutAsync(f["token"], c.RequestAborted)));
        app.MapGet("/me", async (HttpContext c) => await Write(c, await accounts.MeAsync(Bearer(c), c.Request.Query["fields"], c.RequestAborted)));
        app.MapGet("/me/friends", async (HttpContext c) => await Write(c, await accounts.FriendsAsync(Bearer(c), c.RequestAborted)));
        app.MapPost("/me/invite", FormEndpoint((c, f) => accounts.InviteAsync(Bearer(c), f["name"], c.RequestAborted), emptyAllowed: true));
        app.MapFriendRequests(accounts);
        app.MapPost("/me/share", async (HttpContext c) => await Write(c, await accounts.ShareAsync(Bearer(c), c.RequestAborted)));
        app.MapGet("/{id}/picture", (HttpContext c, string id) =>
            Write(c, accounts.Picture(id, Number(c.Request.Query["width"]), Number(c.Request.Query["height"]))));
    }

    private static string? Bearer(HttpContext c)
    {
        var header = c.Request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? header["Bearer ".Length..].Trim() : null;
    }

    private static int? Number(string? text) => int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>Reads the url-encoded form (413 past the body cap, 400 when it is no form) and hands it to the core.</summary>
    private static RequestDelegate FormEndpoint(Func<HttpContext, FormFields, Task<ServiceReply>> handle, bool emptyAllowed = false) =>
        c => WithForm(c, handle, emptyAllowed);

    private static async Task WithForm(HttpContext c, Func<HttpContext, FormFields, Task<ServiceReply>> handle, bool emptyAllowed)
    {
        FormFields form;
        try
        {
            if (!c.Request.HasFormContentType)
            {
                if (!emptyAllowed || c.Request.ContentLength > 0)
                {
                    await Write(c, ServiceReply.Text("", 400));
                    return;
                }
                form = new FormFields([]);
            }
            else
            {
                var read = await c.Request.ReadFormAsync(c.RequestAborted);
                form = new FormFields(read.Select(p => new KeyValuePair<string, string>(p.Key, p.Value.ToString())).ToArray());
            }
        }
        catch (BadHttpRequestException e)
        {
            await Write(c, ServiceReply.Text("", e.StatusCode));
            return;
        }
        catch (InvalidDataException)
        {
            await Write(c, ServiceReply.Text("", 400));
            return;
        }
        await Write(c, await handle(c, form));
    }

    private static Task Write(HttpContext c, ServiceReply reply)
    {
        c.Response.StatusCode = reply.Status;
        c.Response.ContentType = reply.ContentType;
        c.Response.ContentLength = reply.Body.Length;
        if (reply.ContentType == ServiceReply.PngType) c.Response.Headers.CacheControl = "public, max-age=86400";
        return c.Response.Body.WriteAsync(reply.Body).AsTask();
    }

    /// <summary>The address the server listens on, once started (with port 0, the port the system chose).</summary>
    public static string Address(WebApplication app) =>
        app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
}
