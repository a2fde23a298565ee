using System.Net;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;

namespace QuartzHaven.LocalServer;

/// <summary>
/// The content server: the files of a content-server tree over HTTP on 127.0.0.1, with byte ranges, and the
/// log collector. Any query string is ignored, so the client's "?v" cache breakers name the same file.
/// </summary>
public static class ContentServer
{
    public static WebApplication Create(ContentServerOptions options)
    {
        var root = Path.GetFullPath(options.ContentRoot);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = root });
        // Standard output carries the collected records only; the server's own messages go to standard error.
        builder.Logging.ClearProviders();
        builder.Logging.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // A start that fails is reported by the caller in its own words (a port in use is one line); the
        // host's log of it would repeat the exception with its stack.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, options.Port));

        var app = builder.Build();
        var collector = new LogCollector(options.Records);
        app.MapPost(LogCollector.Path, collector.Handle);
        app.Use(async (context, next) =>
        {
            if (HttpMethods.IsGet(context.Request.Method) || HttpMethods.IsHead(context.Request.Method))
            {
                if (!ContentPathGuard.IsSafe(root, context.Request.Path.Value ?? ""))
                {
                    context.Response.StatusCode = StatusCodes.Status404NotFound;
                    return;
                }
            }
            await next(context);
        });
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(root),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            ContentTypeProvider = new FileExtensionContentTypeProvider(),
            // A new version is published in place; the client must ask again rather than keep an old copy.
            OnPrepareResponse = file => file.Context.Response.Headers.CacheControl = "no-cache",
        });
        return app;
    }

    /// <summary>The address the started server listens on, such as "http://127.0.0.1:8080".</summary>
    public static string Address(WebApplication app) => app.Urls.First();
}
