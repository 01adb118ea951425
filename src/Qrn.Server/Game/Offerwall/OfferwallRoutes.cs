using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Qrn.Server.Auth;
using Qrn.Server.Documents;
using Qrn.Server.Http;
using Qrn.Server.Storage;

namespace Qrn.Server.Game.Offerwall;

/// <summary>
/// The local offerwall shown in the client's web view. The web view carries the ID token in the cookie "token";
/// offers are credited to that user only, and a page opened for another user id (a binding left over from an
/// earlier account) is refused rather than credited to either.
/// </summary>
public static class OfferwallRoutes
{
    public const string TokenCookie = "token";

    public static void MapPublic(IEndpointRouteBuilder app)
    {
        OfferwallCompletions.CreateTable(app.ServiceProvider.GetRequiredService<Database>());

        app.MapGet(OfferwallPages.PagePath, async (HttpContext context) =>
        {
            var query = context.Request.Query;
            if (Visit(context, query["placement"], query["user"], query["consent"], query["usPrivacy"], out var refusal) is not { } visit) return refusal!;
            var completed = await Store(context).WriteAsync(tx => OfferwallCompletions.CompletedBy(tx, visit.UserId));
            return Html(context, 200, OfferwallPages.Offers(visit, completed, query["completed"]));
        });

        app.MapPost(OfferwallPages.CompletePath, async (HttpContext context) =>
        {
            if (!context.Request.HasFormContentType) return Html(context, 400, OfferwallPages.UnknownOffer());
            var form = await context.Request.ReadFormAsync();
            if (Visit(context, form["placement"], form["user"], form["consent"], form["usPrivacy"], out var refusal) is not { } visit) return refusal!;
            if (OfferwallOffers.Find(form["offer"]) is not { } offer) return Html(context, 404, OfferwallPages.UnknownOffer());
            await Store(context).WriteAsync(tx => OfferwallCompletions.Complete(tx, visit.UserId, offer));
            // 303: the web view follows with a GET, so going back or reloading never sends the offer again.
            HtmlReply.SecureHeaders(context);
            context.Response.Headers.Location = visit.Address(offer.Id);
            return Results.StatusCode(StatusCodes.Status303SeeOther);
        });
    }

    /// <summary>The checked visit, or the page that refuses it.</summary>
    private static OfferwallVisit? Visit(HttpContext context, string? placement, string? userId, string? consent, string? usPrivacy, out IResult? refusal)
    {
        var user = context.RequestServices.GetRequiredService<AuthService>().Verify(context.Request.Cookies[TokenCookie]);
        refusal = user is null ? Html(context, 401, OfferwallPages.SignInExpired())
            : !string.Equals(userId, user.Uid, StringComparison.Ordinal) ? Html(context, 403, OfferwallPages.OtherPlayer())
            : !OfferwallOffers.IsPlacement(placement) ? Html(context, 404, OfferwallPages.UnknownPlacement())
            : null;
        if (refusal is not null) return null;
        var privacy = OfferwallOffers.IsUsPrivacyString(usPrivacy) ? usPrivacy! : "1YYN";
        return new OfferwallVisit(placement!, user!.Uid, consent == "true", privacy);
    }

    private static IResult Html(HttpContext context, int status, string html) => HtmlReply.Page(context, status, html);

    private static DocumentStore Store(HttpContext context) => context.RequestServices.GetRequiredService<DocumentStore>();
}
