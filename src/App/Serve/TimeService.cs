using Microsoft.AspNetCore.Http;

namespace PetHost.App.Serve;

/// <summary>
/// The time service the game probes: "/cgi-bin/gts/time5a.pr?a=1" answers "a=" and the server's Unix time in
/// seconds (ten digits), so a game pointed at `pethost serve` can be tested offline.
/// </summary>
internal static class TimeService
{
    public const string Path = "/cgi-bin/gts/time5a.pr";

    /// <summary>The answer for a moment: "a=" and its Unix seconds.</summary>
    public static string Answer(DateTimeOffset now) => "a=" + now.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Answers the time path; every other request goes on to the files.</summary>
    public static Task Serve(HttpContext context, RequestDelegate next)
    {
        if (!string.Equals(context.Request.Path.Value, Path, StringComparison.Ordinal))
        {
            return next(context);
        }

        context.Response.ContentType = "text/plain";
        return HttpMethods.IsHead(context.Request.Method) ? Task.CompletedTask : context.Response.WriteAsync(Answer(DateTimeOffset.UtcNow));
    }
}
