using Tovu.Engine.Core;
using Tovu.Engine.Input;
using Tovu.Engine.Services;
using Tovu.Engine.UI;
using Tovu.Game.State;

namespace Tovu.Game.Screens;

/// <summary>
/// The consent panel: its two links (settings) open in the user's browser, and accepting records
/// "showWin" = 1 in the save store, which reaches the server with the next upload. The store is
/// empty until a login downloads it, so the acceptance is also kept on this computer
/// (<see cref="LocalSettings.consentAccepted"/>): an accepted panel stays hidden from then on.
/// After any click on the panel the keyboard goes back to the login form, so Enter logs in.
/// </summary>
#pragma warning disable CS8981 // the game's components keep their established names, this one in lower case
public sealed class gdpr : Behaviour
#pragma warning restore CS8981
{
    public const string ShowWinKey = "showWin";
    public const string DefaultTermsLink = "https://tovu.example.org/terms";
    public const string DefaultPrivacyLink = "https://tovu.example.org/privacy";

    /// <summary>The terms link: a setting.</summary>
    public static string TermsLink = DefaultTermsLink;

    /// <summary>The privacy link: a setting.</summary>
    public static string PrivacyLink = DefaultPrivacyLink;

    public int showWin;
    public GameObject? gdprWindow;

    /// <summary>The form that gets the keyboard back after a click on the panel; the scene's login form when left unset.</summary>
    public LoginCom? form;

    /// <summary>Whether the consent was given, in the save store or on this computer.</summary>
    public static bool Accepted => TovuPrefs.GetInt(ShowWinKey, 0) == 1 || LocalSettings.Current.consentAccepted;

    protected override void Start()
    {
        showWin = TovuPrefs.GetInt(ShowWinKey, 0);
        form ??= FindObjectOfType<LoginCom>();
        if (Accepted) gdprWindow?.SetActive(false);
    }

    /// <summary>A click on the panel's background (not on one of its buttons) also hands the keys back.</summary>
    protected override void Update()
    {
        if (form == null || gdprWindow is not { activeInHierarchy: true } || !Input.GetMouseButtonUp(0) || EventSystem.selected != null) return;
        if (gdprWindow.GetComponent<RectTransform>() is { } rt && rt.GetScreenRect().Contains(Input.mousePosition)) form.FocusForm();
    }

    public void Terms()
    {
        Application.OpenURL(TermsLink);
        form?.FocusForm();
    }

    public void Policy()
    {
        Application.OpenURL(PrivacyLink);
        form?.FocusForm();
    }

    public void Accept()
    {
        TovuPrefs.SetInt(ShowWinKey, 1);
        var local = LocalSettings.Current;
        if (!local.consentAccepted)
        {
            local.consentAccepted = true;
            local.Save();
        }
        gdprWindow?.SetActive(false);
        form?.FocusForm();
    }

    internal static void ResetForNewRun(string? terms, string? privacy)
    {
        TermsLink = string.IsNullOrWhiteSpace(terms) ? DefaultTermsLink : terms;
        PrivacyLink = string.IsNullOrWhiteSpace(privacy) ? DefaultPrivacyLink : privacy;
    }
}
