using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;
using Quillorn.Server;

// The Quillorn game-services server: device sign-in with a token, the one cloud slot per player,
// the free-mode distance board, achievements and analytics events. It keeps nothing between
// requests but the database, so several copies can run behind one PostgreSQL.
var builder = WebApplication.CreateBuilder(args);
builder.Services.Configure<ServerOptions>(builder.Configuration.GetSection("Quillorn"));
var options = builder.Configuration.GetSection("Quillorn").Get<ServerOptions>() ?? new ServerOptions();
// Room for the largest cloud document (as a JSON string, with its escapes) and nothing much more.
long maxBody = (long)options.MaxCloudBytes * 2 + 4096;
builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = maxBody);
builder.Services.AddSingleton(sp => Database.FromConfiguration(sp.GetRequiredService<IConfiguration>()));
builder.Services.AddRateLimiter(o =>
{
    o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
    o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
    {
        var opts = ctx.RequestServices.GetRequiredService<IOptions<ServerOptions>>().Value;
        // Per token (its hash: the token itself is kept nowhere); a request without one, per address.
        var token = Secrets.BearerToken(ctx.Request);
        var key = token != null ? "t:" + Secrets.Hash(token) : "a:" + ctx.Connection.RemoteIpAddress;
        return RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, opts.RequestBurst),
            TokensPerPeriod = Math.Max(1, opts.RequestsPerSecond),
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        });
    });
});

var app = builder.Build();
var db = app.Services.GetRequiredService<Database>();
int ran = await Migrations.RunAsync(db, CancellationToken.None).ConfigureAwait(false);
ServerLog.Started(app.Logger, db.Description, ran);

app.Use(async (ctx, next) =>
{
    // A body larger than any request of ours is refused before it is read.
    if (ctx.Request.ContentLength > maxBody)
    {
        ctx.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
        return;
    }
    if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } f) f.MaxRequestBodySize = maxBody;
    await next(ctx).ConfigureAwait(false);
});
app.UseRateLimiter();
Endpoints.Map(app);
await app.RunAsync().ConfigureAwait(false);

/// <summary>The entry point's class, named so the tests can start the service in-process.</summary>
public partial class Program;

internal static partial class ServerLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Quillorn server on {Database}; {Steps} schema step(s) run")]
    public static partial void Started(ILogger logger, string database, int steps);
}
