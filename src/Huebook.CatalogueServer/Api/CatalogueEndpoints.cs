using System.Text.Json;
using Huebook.CatalogueServer.Content;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Huebook.CatalogueServer.Api;

/// <summary>The two routes: the list queries of api.php and the files of the content folder.</summary>
internal static class CatalogueEndpoints
{
    public const string ApiPath = "/huevault/api.php";
    static readonly string[] readMethods = [HttpMethods.Get, HttpMethods.Head];

    /// <param name="answers">Completes once the server knows its own address, which the lists are built from.</param>
    public static void Map(WebApplication app, ContentCatalogue content, Task<CatalogueAnswers> answers, ILogger log)
    {
        app.Use(async (context, next) =>
        {
            await next(context);
            ServerLog.Request(log, context.Request.Method, context.Request.Path, context.Request.QueryString,
                context.Response.StatusCode);
        });

        app.MapMethods(ApiPath, readMethods, async context =>
        {
            var lists = await answers;
            if (!CatalogueQuery.TryParse(context.Request.QueryString.Value, out var query))
            {
                await WriteError(context, StatusCodes.Status400BadRequest, "unknown query");
                return;
            }
            var body = lists.Answer(query);
            if (body is null)
            {
                await WriteError(context, StatusCodes.Status400BadRequest, "unknown category");
                return;
            }
            await WriteJson(context, JsonSerializer.SerializeToUtf8Bytes(body, body.GetType(), CatalogueJsonContext.Default));
        });

        app.MapMethods(CatalogueAnswers.ImagesPath + "{**path}", readMethods, async context =>
        {
            // Only paths the manifest names are served, looked up as plain keys: the request never
            // becomes part of a file system path by itself.
            var path = context.Request.RouteValues["path"] as string;
            if (path is null || !content.Files.TryGetValue(path, out var contentType))
            {
                await WriteError(context, StatusCodes.Status404NotFound, "not found");
                return;
            }
            var stream = OpenInside(content.RootPath, path, log);
            if (stream is null)
            {
                await WriteError(context, StatusCodes.Status404NotFound, "not found");
                return;
            }
            await using (stream)
            {
                context.Response.ContentType = contentType;
                context.Response.ContentLength = stream.Length;
                if (!HttpMethods.IsHead(context.Request.Method))
                    await stream.CopyToAsync(context.Response.Body, context.RequestAborted);
            }
        });
    }

    static FileStream? OpenInside(string root, string path, ILogger log)
    {
        try
        {
            // Checked again on every request: a link swapped in after start must not lead outside either.
            var real = ContentPath.ResolveReal(Path.Combine(root, path));
            if (!ContentPath.IsInside(root, real))
            {
                ServerLog.OutsideContent(log, path);
                return null;
            }
            return new FileStream(real, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Missing (not generated yet), a folder, or unreadable: the app sees a plain 404.
            ServerLog.CannotServe(log, path, e.Message);
            return null;
        }
    }

    static Task WriteError(HttpContext context, int status, string error)
    {
        context.Response.StatusCode = status;
        return WriteJson(context, JsonSerializer.SerializeToUtf8Bytes(new ErrorBody(error), CatalogueJsonContext.Default.ErrorBody));
    }

    static async Task WriteJson(HttpContext context, byte[] json)
    {
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = json.Length;
        if (!HttpMethods.IsHead(context.Request.Method))
            await context.Response.Body.WriteAsync(json, context.RequestAborted);
    }
}
