/*
 * Registers scenes that open one account state each, with services that answer from preset
 * properties. Register pairs a scene name with its services and an opening action. When a scene is
 * built, Add wraps the services in AccountDialogs, publishes them in AccountScreens.Dialogs,
 * builds the screen behind and adds an Opener, whose Start runs the action. The actions then fill
 * fields and call the popup's form directly, as a player's input would.
 */
using Qrn.Client.Services.Popups;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Engine.Objects;

namespace Qrn.Client.Account.View;

/// <summary>Snapshot scenes of the account popups over the main menu, on in-memory account services.</summary>
public static class AccountPreviewScenes
{
    public const string Prompt = "Preview Account Prompt";
    public const string SignUp = "Preview Account Sign-Up";
    public const string SignUpTaken = "Preview Account Sign-Up Taken";
    public const string Login = "Preview Account Login";
    public const string EmailSent = "Preview Account Email Sent";
    public const string SignedIn = "Preview Account Signed In";

    public static void Register(Engine.Engine engine)
    {
        // The services object is created at registration, not when the scene is built, so it is
        // shared by each build of that scene.
        Add(engine, Prompt, new PreviewAccountServices(), d => d.OpenCreateAccountPrompt("Create an account to participate in Tournaments", _ => { }));
        Add(engine, SignUp, new PreviewAccountServices { Username = "Player123456" }, d =>
        {
            d.OpenSignUp("ann@example.com", null);
            var popup = UIManager.Instance?.GetDialog<AccountCreationPopup>();
            // Passing length, lower case, number and special character; failing capital letter and the match.
            popup?.PasswordField.SetTextWithoutNotify("secret-pass-1");
            // Setting the text this way raises no ValueChanged, so the form is given the same
            // strings explicitly below; the two must be kept equal or the rows will not fit the
            // fields.
            popup?.ConfirmPasswordField.SetTextWithoutNotify("secret-pass");
            popup?.Form?.ValidatePassword("secret-pass-1", "secret-pass");
            // Four characters meet the length in the field's hint, 3 to 25, but the underscore is
            // neither letter nor digit.
            popup?.UsernameField.SetTextWithoutNotify("Ann_");
            popup?.Form?.ValidateUsername("Ann_");
        });
        Add(engine, SignUpTaken, new PreviewAccountServices { Username = "Player123456", SignupCode = 8 }, d =>
        {
            d.OpenSignUp("ann@example.com", null);
            var popup = UIManager.Instance?.GetDialog<AccountCreationPopup>();
            // Unlike the scene before, the password has a capital letter and both fields match, so
            // no password row stands in the way of the create click.
            popup?.PasswordField.SetTextWithoutNotify("Secret-pass-1");
            popup?.ConfirmPasswordField.SetTextWithoutNotify("Secret-pass-1");
            popup?.Form?.ValidatePassword("Secret-pass-1", "Secret-pass-1");
            // The click goes through the form, so the outcome shown comes from its real handling
            // of SignupCode.
            _ = popup?.Form?.OnClick_CreateAccount();
        });
        // DoEmailSignin returns this failure for any address and password, so the text typed below
        // only fills the form.
        Add(engine, Login, new PreviewAccountServices { SigninFailure = "InvalidCredential" }, d =>
        {
            d.OpenLogin("ann@example.com", null);
            var popup = UIManager.Instance?.GetDialog<AccountLoginPopup>();
            popup?.PasswordField.SetTextWithoutNotify("wrong-password");
            popup?.Form?.OnFieldsChanged("ann@example.com", "wrong-password");
            _ = popup?.Form?.OnClick_Login();
        });
        // The cast is needed because AccountDialogs implements this Open explicitly; the resend
        // action does nothing.
        Add(engine, EmailSent, new PreviewAccountServices(), d => ((IEmailSentDialog)d).Open("ann@example.com", () => { }));
        // Opens no popup: the account corner on the profile screen is itself what this scene
        // shows.
        Add(engine, SignedIn, new PreviewAccountServices { IsLoggedIn = true, Email = "ann@example.com" }, _ => { });
    }

    private static void Add(Engine.Engine engine, string name, PreviewAccountServices services, Action<AccountDialogs> open) =>
        engine.Scenes.Register(name, scene =>
        {
            var dialogs = new AccountDialogs(services, new ShellPopups(engine));
            // Set before the screen is built, because AccountMenuPanel reads it in its first
            // Refresh and would show no buttons without it.
            AccountScreens.Dialogs = dialogs;
            ClientScenes.AddManagers(scene);
            // The account corner lives on the profile screen; the popups open over the main menu.
            if (name == SignedIn)
                Profile.View.UserProfileScene.Build(scene);
            else
                MainMenuScene.Build(scene);
            // Opening waits for Start, so the managers and the screen are in place; without a
            // UIManager instance the dialogs open nothing.
            scene.CreateObject("Preview").AddComponent(new Opener(() => open(dialogs)));
        });

    private sealed class Opener(Action open) : Component
    {
        protected override void Start() => open();
    }

    /// <summary>Answers at once, as told; the profile previews use it too.</summary>
    internal sealed class PreviewAccountServices : IAccountServices
    {
        public bool IsLoggedIn { get; set; }
        public string? Email { get; set; }
        public string? Username { get; set; }
        /// <summary>
        /// Left unset, sign-up answers 0 and sign-in answers null; a scene sets only the answer it
        /// wants to show.
        /// </summary>
        public int SignupCode { get; set; }
        public string? SigninFailure { get; set; }

        /// <summary>
        /// Raised by DoLogout alone; setting IsLoggedIn or Email directly notifies nobody.
        /// </summary>
        public event Action? UserChanged;

        public Task<bool?> CheckUsernameNaughty(string username) => Task.FromResult<bool?>(false);

        public Task<int> DoEmailSignup(string email, string password) => Task.FromResult(SignupCode);

        public Task<bool> UpdateUsername(string username) => Task.FromResult(true);

        public Task<string?> DoEmailSignin(string email, string password) => Task.FromResult(SigninFailure);

        public Task SendResetPasswordEmail(string email) => Task.CompletedTask;

        public Task DoLogout()
        {
            // State is cleared before the event, since a listener such as AccountMenuPanel.Refresh
            // reads it at once and would otherwise still show the signed-in address.
            IsLoggedIn = false;
            Email = null;
            UserChanged?.Invoke();
            return Task.CompletedTask;
        }
    }
}
