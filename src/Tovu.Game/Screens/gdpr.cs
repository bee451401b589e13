using Tovu.Engine;
using Tovu.Game.State;

namespace Tovu.Game.Screens;

/// <summary>
/// The consent panel: its two links (settings) open in the user's browser, and accepting records
/// "showWin" = 1 in the save store, which reaches the server with the next upload.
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

    protected override void Start() => showWin = TovuPrefs.GetInt(ShowWinKey, 0);

    public void Terms() => Application.OpenURL(TermsLink);

    public void Policy() => Application.OpenURL(PrivacyLink);

    public void Accept()
    {
        TovuPrefs.SetInt(ShowWinKey, 1);
        gdprWindow?.SetActive(false);
    }

    internal static void ResetForNewRun(string? terms, string? privacy)
    {
        TermsLink = string.IsNullOrWhiteSpace(terms) ? DefaultTermsLink : terms;
        PrivacyLink = string.IsNullOrWhiteSpace(privacy) ? DefaultPrivacyLink : privacy;
    }
}
