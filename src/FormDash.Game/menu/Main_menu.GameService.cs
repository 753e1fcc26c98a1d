using FormDash.Engine;

namespace FormDash.Game;

// The settings panel's game-service row: who is signed in, and the button that signs in (asking the service again,
// even after "not now") or out. The leaderboard and achievements buttons follow the sign-in at once.
public partial class Main_menu : IDestroyed
{
    /// <summary>The row's text: the service's name while signed out, "Signed in as NAME" while signed in.</summary>
    public Text? Game_service_row_text;

    /// <summary>The row's button: "Sign in" while signed out, "Sign out" while signed in; off while a sign-in is asked.</summary>
    public Button? Game_service_row_button;

    private IGameService? _watched;

    /// <summary>Bound to the row's button: signs in while signed out, out while signed in.</summary>
    public void Game_service_row_click()
    {
        var service = Runtime.GameService;
        if (service is null) return;
        Runtime.Sounds.Play("button");
        ServiceStep(() =>
        {
            if (service.IsSigningIn) return;
            if (service.IsAuthenticated)
            {
                service.SignOut();
                SetServiceButtons(false);
            }
            else if (!_signingIn)
            {
                _signingIn = true;
                service.SignIn(SignInResult);
            }
        }, "the game service's sign-in row");
        ShowServiceRow();
    }

    /// <summary>Shows the row as the service stands; also listens to the service, so a sign-in answered elsewhere
    /// (the question at the start) shows at once. A service that fails is logged and leaves the row as it was.</summary>
    private void ShowServiceRow() => ServiceStep(ShowServiceRowNow, "showing the game service's row");

    private void ShowServiceRowNow()
    {
        var service = Runtime.GameService;
        if (service is not null && _watched != service)
        {
            if (_watched is not null) _watched.Changed -= ShowServiceRow;
            _watched = service;
            service.Changed += ShowServiceRow;
        }
        if (GameObject is { IsDestroyed: true }) return;
        var texts = Words;
        var signedIn = service is { IsAuthenticated: true };
        if (Game_service_row_text is not null)
            Game_service_row_text.Value = signedIn ? texts.Fill(texts.Game_service_signed_in_as_text, service!.PlayerName)
                : service is { IsSigningIn: true } ? texts.Game_service_signing_in_text
                : texts.Game_service_title;
        if (Game_service_row_button is null) return;
        Game_service_row_button.Interactable = service is { IsSigningIn: false };
        if (Game_service_row_button.GameObject.GetComponentInChildren<Text>(includeInactive: true) is { } label)
            label.Value = signedIn ? texts.Game_service_sign_out_button : texts.Game_service_sign_in_button;
    }

    public void OnDestroyed()
    {
        if (_watched is not null) _watched.Changed -= ShowServiceRow;
        _watched = null;
    }
}
