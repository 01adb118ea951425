/*
 * Maps the HTTP side of accounts: creating, linking, signing in, refreshing, signing out and
 * resetting passwords. Handlers read the request, call AuthService and shape its result, while
 * failures of the JSON operations leave as AuthException. Operations that start or refresh a
 * sign-in answer through Reply, so clients parse one shape. The two reset routes serve a person in
 * a browser instead, and answer with pages from ResetPage.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qrn.Server.Http;

namespace Qrn.Server.Auth;

/// <summary>The sign-in operations under /backend/v1/auth.</summary>
public static class AuthEndpoints
{
    /// <summary>
    /// The rate limiter must be configured with a policy of this name. It covers the routes that
    /// take a password or send a reset mail; anonymous sign-in has its own budget per address.
    /// </summary>
    public const string AttemptPolicy = "sign-in-attempts";

    public static void Map(IEndpointRouteBuilder routes)
    {
        var auth = routes.MapGroup("/backend/v1/auth");

        auth.MapPost("/anonymous", async (HttpContext context, AuthService service, AnonymousSignInBudget budget) =>
        {
            await RequestBody.DrainAsync(context);
            // The budget is taken before the account is created, so a refused call adds no user
            // row. Connections without a remote address share one budget under the empty key.
            if (!budget.TryTake(context.Connection.RemoteIpAddress?.ToString() ?? ""))
            {
                throw new AuthException(AuthError.TooManyAttempts, "Too many new accounts from this address; try again later.");
            }
            return Reply(await service.SignInAnonymouslyAsync());
        });

        auth.MapPost("/signup", async (HttpContext context, AuthService service) =>
        {
            var (email, password) = await ReadCredential(context);
            return Reply(await service.SignUpAsync(email, password));
        }).RequireRateLimiting(AttemptPolicy);

        auth.MapPost("/link", async (HttpContext context, AuthService service) =>
        {
            // The token is checked before the body is read, so a caller without a valid one gets
            // InvalidToken whatever credential it sent.
            var user = Bearer.TryUser(context, service)
                ?? throw new AuthException(AuthError.InvalidToken, "A valid ID token is required.");
            var (email, password) = await ReadCredential(context);
            return Reply(await service.LinkAsync(user, email, password));
        }).RequireRateLimiting(AttemptPolicy);

        auth.MapPost("/signin", async (HttpContext context, AuthService service) =>
        {
            var (email, password) = await ReadCredential(context);
            return Reply(await service.SignInAsync(email, password));
        }).RequireRateLimiting(AttemptPolicy);

        auth.MapPost("/refresh", async (HttpContext context, AuthService service) =>
        {
            var body = await RequestBody.ReadObjectAsync(context);
            // The reply repeats the refresh token that was sent; the ID token and its expiry are
            // the new parts.
            return Reply(await service.RefreshAsync(body.RequiredString("refreshToken")));
        });

        auth.MapGet("/user", (HttpContext context, AuthService service) =>
        {
            var user = Bearer.TryUser(context, service)
                ?? throw new AuthException(AuthError.InvalidToken, "A valid ID token is required.");
            // Verifying the token and loading the account are two separate reads, so the user can
            // be gone by the second.
            var account = service.Describe(user.Uid)
                ?? throw new AuthException(AuthError.InvalidToken, "The signed-in user no longer exists.");
            return Results.Json(new Dictionary<string, object?>
            {
                ["uid"] = account.Uid,
                ["isAnonymous"] = account.IsAnonymous,
                ["email"] = account.Email,
                ["displayName"] = null,
            });
        });

        auth.MapPost("/signout", async (HttpContext context, AuthService service) =>
        {
            var body = await RequestBody.ReadObjectAsync(context);
            // An unknown or already revoked token is ignored, so signing out twice gives the same
            // empty answer.
            await service.SignOutAsync(body.RequiredString("refreshToken"));
            return Results.Json(new { });
        });

        auth.MapPost("/password-reset", async (HttpContext context, AuthService service) =>
        {
            var body = await RequestBody.ReadObjectAsync(context);
            // The answer is the same empty object whether or not a mail was written.
            await service.RequestPasswordResetAsync(body.RequiredString("email"));
            return Results.Json(new { });
        }).RequireRateLimiting(AttemptPolicy);

        auth.MapGet("/reset", (HttpContext context, AuthService service) =>
        {
            var code = context.Request.Query["oob"].ToString();
            // Opening the link only checks the code and does not use it up, so the page can be
            // reloaded. A missing code arrives as an empty string, which counts as unusable.
            return service.IsResetCodeUsable(code)
                ? ResetPage.Form(code, null, 200)
                : ResetPage.Failure();
        });

        auth.MapPost("/reset", async (HttpContext context, AuthService service) =>
        {
            // ReadFormAsync throws on a body that is not a form, so that case is sent to the
            // failure page first.
            if (!context.Request.HasFormContentType) return ResetPage.Failure();
            var form = await context.Request.ReadFormAsync(context.RequestAborted);
            var code = form["oob"].ToString();
            var password = form["password"].ToString();
            // Checked here because ResetPasswordAsync would throw for such a password. The code is
            // still unused, so the form comes back with the same code and the person can try
            // again.
            if (!CredentialRules.IsValidPassword(password))
            {
                return service.IsResetCodeUsable(code)
                    ? ResetPage.Form(code, $"The password must have {CredentialRules.MinPasswordLength} to {CredentialRules.MaxPasswordLength} characters.", 400)
                    : ResetPage.Failure();
            }
            // The code may have been used or have expired since the page was shown; the service
            // decides that again and returns false.
            return await service.ResetPasswordAsync(code, password) ? ResetPage.Done() : ResetPage.Failure();
        }).RequireRateLimiting(AttemptPolicy);
    }

    private static async Task<(string Email, string Password)> ReadCredential(HttpContext context)
    {
        var body = await RequestBody.ReadObjectAsync(context);
        return (body.RequiredString("email"), body.RequiredString("password"));
    }

    /// <summary>
    /// Dictionary keys are written as spelled here, and null values stay in the JSON: an anonymous
    /// user gets "email": null. The expiry is in Unix milliseconds.
    /// </summary>
    private static IResult Reply(SignInResult result) => Results.Json(new Dictionary<string, object?>
    {
        ["uid"] = result.Account.Uid,
        ["isAnonymous"] = result.Account.IsAnonymous,
        ["email"] = result.Account.Email,
        ["displayName"] = null,
        ["idToken"] = result.IdToken,
        ["idTokenExpiresAt"] = result.IdTokenExpiresAt,
        ["refreshToken"] = result.RefreshToken,
    });
}
