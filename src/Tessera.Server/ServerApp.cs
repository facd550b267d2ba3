using Microsoft.AspNetCore.Hosting.Server.Features;
using Tessera.Online;
using Tessera.Online.Storage;

namespace Tessera.Server;

/// <summary>
/// The HTTP face of <see cref="OnlineCore"/> (see <see cref="Program.CreateApp"/>): each endpoint reads the
/// request's values, calls the core and writes its reply. Every reply carries nosniff; bodies over the cap get
/// 413 and a client over its rate 429.
/// </summary>
public static class ServerApp
{
    /// <summary>The application, with its store open; the caller runs it and then disposes the core.</summary>
    public static (WebApplication App, OnlineCore Core, string Database) Build(string[] args, TimeProvider? clock = null, IGameStore? store = null) =>
        Program.CreateApp(args, clock, store);

    /// <summary>The address the server listens on, once started (with port 0, the port the system chose).</summary>
    public static string Address(WebApplication app) =>
        app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
}
