using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Seesaw.Cloud.Api;
using Seesaw.Cloud.Auth;
using Seesaw.Cloud.Storage;
using Seesaw.Cloud.Wire;

namespace Seesaw.Cloud;

/// <summary>Builds the cloud save service: sign-in, tokens and the players' JSON tree.</summary>
public static class CloudApp
{
    private static readonly Dictionary<string, string> Switches = new()
    {
        ["--data-dir"] = "Cloud:DataDir",
        ["--postgres"] = "Cloud:Postgres",
        ["--token-key"] = "Cloud:TokenKey",
        ["--signin-limit"] = "Cloud:SignInLimit",
        ["--signin-window"] = "Cloud:SignInWindowSeconds",
        ["--write-limit"] = "Cloud:WriteLimit",
        ["--write-window"] = "Cloud:WriteWindowSeconds",
        ["--max-players"] = "Cloud:MaxPlayers",
        ["--write-lanes"] = "Cloud:WriteLanes",
        ["--max-connections"] = "Cloud:MaxConnections",
    };

    /// <param name="configureServices">Lets tests swap the clock or add log listeners.</param>
    public static WebApplication Build(string[] args, Action<IServiceCollection>? configureServices = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args });
        builder.Configuration.AddCommandLine(args, Switches);
        if (string.IsNullOrEmpty(builder.Configuration[WebHostDefaults.ServerUrlsKey]))
            builder.WebHost.UseUrls(CloudOptions.DefaultUrl);

        // Request lines would only repeat what the service logs itself; warnings still show, but not
        // one for every connection refused at the limit (ConnectionWatch sums those up).
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.Connections", LogLevel.Error);
        // The host logs nothing above Information per request, yet with its log on it starts an
        // activity and a log scope for every request: 1 KB a request for nothing kept.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);

        var options = CloudOptions.From(builder.Configuration);
        builder.Services.AddSingleton(options);
        // Connections past the limit are closed as they come, rather than the process running out of file descriptors.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxConcurrentConnections = options.ConnectionLimit());
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<FaultLog>();
        builder.Services.AddHostedService<ConnectionWatch>();
        // The endpoints and the limits take the singletons they need from the service itself, not
        // through each request's own scope, which would cost one a request.
        WebApplication? app = null;
        RequestLimits.Add(builder.Services, options, () => app!.Services.GetRequiredService<TokenSigner>());
        builder.Services.AddSingleton<ICloudStore>(services => options.Postgres is { } connection
            ? new PostgresCloudStore(connection, options.WriteLanes, services.GetRequiredService<TimeProvider>())
            : new SqliteCloudStore(Path.Combine(options.DataDir, "cloud.db"), services.GetRequiredService<TimeProvider>()));
        builder.Services.AddSingleton(services => new TokenSigner(
            TokenKeys.Load(services.GetRequiredService<CloudOptions>(), services.GetRequiredService<ILoggerFactory>().CreateLogger("Seesaw.Cloud.Setup")),
            services.GetRequiredService<TimeProvider>()));
        builder.Services.ConfigureHttpJsonOptions(o =>
        {
            o.SerializerOptions.TypeInfoResolverChain.Insert(0, CloudJson.Default);
            o.SerializerOptions.TypeInfoResolverChain.Insert(0, CloudWireJson.Default);
        });
        configureServices?.Invoke(builder.Services);

        app = builder.Build();
        app.Use(Faults.Handle);
        app.UseRateLimiter();
        PlayerEndpoints.Map(app);
        TreeEndpoints.Map(app);
        app.MapFallback(context => ApiResults.Error(context, StatusCodes.Status404NotFound, "no such endpoint"));
        return app;
    }

    /// <summary>Makes the data folder, the key and the tables before the first request.</summary>
    public static async Task PrepareAsync(WebApplication app, CancellationToken cancellationToken = default)
    {
        var options = app.Services.GetRequiredService<CloudOptions>();
        try
        {
            if (PrivateFiles.MakeFolder(options.DataDir))
                app.Logger.LogWarning("The data folder {Folder} was open to other users; it is now its owner's alone", options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CloudSetupException($"the data folder {options.DataDir} cannot be made: {e.Message}", e);
        }
        _ = app.Services.GetRequiredService<TokenSigner>();
        var store = app.Services.GetRequiredService<ICloudStore>();
        try
        {
            await store.InitializeAsync(cancellationToken);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or ArgumentException)
        {
            throw new CloudSetupException($"the {store.Kind} database cannot be opened: {e.Message}", e);
        }
        if (store is SqliteCloudStore { WasOpenToOthers: true })
            app.Logger.LogWarning("The database files in {Folder} were open to other users; they are now their owner's alone", options.DataDir);
        app.Logger.LogInformation("Seesaw cloud: storing players in {Store}", store.Kind);
    }

    /// <summary>The address the started service listens on (useful with port 0).</summary>
    public static Uri ListeningAddress(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        // With several addresses the first one is returned.
        var first = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("the service is not listening");
        return new Uri(first);
    }
}
