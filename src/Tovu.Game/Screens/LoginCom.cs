using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Net;
using Tovu.Engine.UI;
using Tovu.Game.Online;
using Tovu.Game.State;

namespace Tovu.Game.Screens;

/// <summary>
/// The login form: register or log in with an e-mail address and a password. A successful answer
/// remembers the credentials in the protected store, sets the player id and the session, replaces
/// the save store with the server's document (or with the copy this computer kept of progress
/// the server never acknowledged, when the server's document is the one it was built on) and
/// calls <see cref="LoginSucc"/>. Only one request is under way at a time: a new login ends the
/// player's earlier sessions on the server, so two overlapping ones could leave the game holding
/// the token of the ended one. Meanwhile the main button is dimmed and reads "…", and presses and
/// Enter are ignored; a request that gets no answer from the server, or an error status, ends in a
/// toast, with the form as it was. The form shows while the program's own server may still be
/// starting: a press meanwhile is busy in the same way until the server is up, then goes out.
/// </summary>
public sealed partial class LoginCom : Behaviour
{
    public const string RegisterButtonText = "등록";
    public const string LoginLinkText = "로그인 ?";
    public const string LoginButtonText = "로그인";
    public const string RegisterLinkText = "등록 ?";
    public const string EmailFormatError = "이메일 형식 오류";
    public const string PasswordMismatch = "두 비밀번호가 일치하지 않습니다";
    /// <summary>The saved game in a success answer cannot be loaded: the login is refused.</summary>
    public static string SavedGameUnreadable => Texts.Get("login.savedGameUnreadable");
    /// <summary>The answer itself is not the JSON the server sends.</summary>
    public static string AnswerUnreadable => Texts.Get("login.answerUnreadable");
    /// <summary>No answer: the server refused the connection, cannot be found or let the time-out pass.</summary>
    public static string ServerUnreachable => Texts.Get("login.unreachable");
    /// <summary>The server answered with an error status.</summary>
    public static string ServerFailed => Texts.Get("login.serverError");
    /// <summary>Follows the main button's text while a request is under way.</summary>
    public const string BusySuffix = " …";

    public InputField? InputField_acc;
    public InputField? InputField_pwd;
    public InputField? InputField_pwd_c;
    public GameObject? Pwd_cgameObject;
    public Text? LinkText;
    public Text? ButtonText;
    public Button? Button_Play;

    /// <summary>Called with (true, the answer) after a successful login; the login controller sets it.</summary>
    public static Action<bool, string>? LoginSucc;

    public TipCom? tipCom;

    /// <summary>Lays the form out again when the confirmation row comes or goes; optional.</summary>
    public FormColumn? column;

    public bool isReg;

    bool _requestUnderWay;

    public LoginCom() => isReg = true;

    [GeneratedRegex(@"^(?!\.)(?!.*\.\.)[a-zA-Z0-9._%+-]+@[a-zA-Z0-9.-]+\.[a-zA-Z]{2,63}(?<!\.)$", RegexOptions.CultureInvariant)]
    private static partial Regex EmailPattern();

    /// <summary>Matches the whole text: "$" alone would also let a final line break through.</summary>
    public static bool IsEmail(string? account)
    {
        if (account == null) return false;
        var match = EmailPattern().Match(account);
        return match.Success && match.Index == 0 && match.Length == account.Length;
    }

    /// <summary>Whether a login or registration request is waiting for its answer.</summary>
    public bool requestUnderWay => _requestUnderWay;

    protected override void Awake()
    {
        var store = Credentials.Store;
        var reg = true;
        if (store.TryGet(Credentials.AccountKey, out var account))
        {
            InputField_acc?.SetTextWithoutNotify(account);
            reg = false;
        }
        resetUI(reg);
        if (store.TryGet(Credentials.PasswordKey, out var password))
        {
            InputField_pwd?.SetTextWithoutNotify(password);
            InputField_pwd_c?.SetTextWithoutNotify(password);
        }
        Button_Play?.onClick.AddListener(OnClick);
        LinkText?.GetComponent<Button>()?.onClick.AddListener(onLinkClick);
        // Enter in any field presses the main button.
        InputField_acc?.onSubmit.AddListener(Submit);
        InputField_pwd?.onSubmit.AddListener(Submit);
        InputField_pwd_c?.onSubmit.AddListener(Submit);
    }

    protected override void Start()
    {
        // Sent back here because another login ended the session.
        if (SessionEnd.TakeNotice() is { } notice) tipCom?.Init(notice);
        FocusForm();
        if (HTTPClient.serverUp) Debug.Log("login: the form is ready");
        else StartCoroutine(ReadyOnceServerUp());
    }

    /// <summary>"Ready" means a login goes out at once: the line waits for the server.</summary>
    IEnumerator ReadyOnceServerUp()
    {
        Debug.Log("login: the form is shown; its server is still starting");
        while (!HTTPClient.serverUp)
        {
            if (HTTPClient.serverStartFailed) yield break;
            yield return null;
        }
        Debug.Log("login: the form is ready");
    }

    /// <summary>The first thing left to fill takes the keys; with everything filled, Enter presses the main button.</summary>
    public void FocusForm()
    {
        if (InputField_acc is { text.Length: 0, isActiveAndEnabled: true }) InputField_acc.ActivateInputField();
        else if (InputField_pwd is { text.Length: 0, isActiveAndEnabled: true }) InputField_pwd.ActivateInputField();
        else if (isReg && InputField_pwd_c is { text.Length: 0, isActiveAndEnabled: true }) InputField_pwd_c.ActivateInputField();
        else if (Button_Play is { isActiveAndEnabled: true }) EventSystem.SetSelected(Button_Play);
    }

    void Submit(string _) => OnClick();

    public void resetUI(bool reg)
    {
        isReg = reg;
        if (ButtonText != null) ButtonText.text = (reg ? RegisterButtonText : LoginButtonText) + (_requestUnderWay ? BusySuffix : "");
        if (LinkText != null) LinkText.text = reg ? LoginLinkText : RegisterLinkText;
        Pwd_cgameObject?.SetActive(reg);
        InputField_pwd_c?.gameObject.SetActive(reg);
        column?.Arrange();
    }

    /// <summary>Switches mode; a switch to registering starts with an empty confirmation, for the player to type again.</summary>
    public void onLinkClick()
    {
        if (_requestUnderWay) return;
        if (!isReg) InputField_pwd_c?.SetTextWithoutNotify("");
        resetUI(!isReg);
    }

    public void OnClick()
    {
        if (_requestUnderWay)
        {
            Debug.Log("login: a request is already under way");
            return;
        }
        // The address stays out of the log: the log names the player by id once the server has answered.
        var account = InputField_acc?.text ?? "";
        if (!IsEmail(account))
        {
            Debug.Log("login: the account is no e-mail address; nothing is sent");
            tipCom?.Init(EmailFormatError);
            return;
        }
        var password = InputField_pwd?.text ?? "";
        if (isReg && !string.Equals(password, InputField_pwd_c?.text ?? "", StringComparison.Ordinal))
        {
            tipCom?.Init(PasswordMismatch);
            return;
        }
        if (HTTPClient.Instance is not { } client)
        {
            Debug.LogError("login: there is no HTTP client in this run");
            return;
        }
        var reg = isReg;
        var form = new List<KeyValuePair<string, string>>(4)
        {
            new("account", account),
            new("password", password),
            new("plat", Constant.platNum),
            new("isReg", reg ? "True" : "False"),
        };
        SetBusy(true);
        if (HTTPClient.serverUp) Send(client, form, reg);
        else StartCoroutine(SendOnceServerUp(client, form, reg));
    }

    void Send(HTTPClient client, List<KeyValuePair<string, string>> form, bool reg) =>
        client.StartSendPostAfterUploads(HTTPClient.Server_URL + HTTPClient.LoginPath, form,
            body => OnAnswer(body, reg), () => SetBusy(false), OnFailed);

    /// <summary>A press before the program's own server is up: busy until it is, then sent; a failed start ends it as no answer.</summary>
    IEnumerator SendOnceServerUp(HTTPClient client, List<KeyValuePair<string, string>> form, bool reg)
    {
        Debug.Log("login: waiting for the server to start");
        while (!HTTPClient.serverUp)
        {
            if (HTTPClient.serverStartFailed)
            {
                SetBusy(false);
                OnFailed(null);
                yield break;
            }
            yield return null;
        }
        Send(client, form, reg);
    }

    void SetBusy(bool busy)
    {
        _requestUnderWay = busy;
        if (Button_Play != null) Button_Play.interactable = !busy;
        if (LinkText?.GetComponent<Button>() is { } link) link.interactable = !busy;
        if (ButtonText != null) ButtonText.text = (isReg ? RegisterButtonText : LoginButtonText) + (busy ? BusySuffix : "");
    }

    /// <summary>The request got no answer, or an error status: the player hears which, and may press again.</summary>
    void OnFailed(WebRequestOperation? op)
    {
        var reached = op is { result: WebRequestResult.ProtocolError };
        Debug.LogWarning("login: " + (reached
            ? "the server answered " + op!.responseCode.ToString(CultureInfo.InvariantCulture)
            : "the server cannot be reached (" + (op?.error ?? "the request could not be made") + ")"));
        tipCom?.Init(reached ? ServerFailed : ServerUnreachable);
    }

    /// <summary>Handles an answer that arrived; <paramref name="reg"/> is the mode the request was sent in.</summary>
    void OnAnswer(string body, bool reg)
    {
        bool loggedIn;
        try { loggedIn = Accept(body, reg); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Text the reader cannot take (a lone surrogate in an escape, a broken document):
            // a refused login with a word to the player, never an exception that leaves the form silent.
            Debug.LogError("login: the answer cannot be read: " + e.Message);
            tipCom?.Init(AnswerUnreadable);
            return;
        }
        if (loggedIn) LoginSucc?.Invoke(true, body);
    }

    /// <summary>Takes a success answer in; false when the login ends here (refused, or the answer is incomplete).</summary>
    bool Accept(string body, bool reg)
    {
        using var doc = JsonDocument.Parse(body);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            Debug.LogError("login: the answer is not a JSON object");
            tipCom?.Init(AnswerUnreadable);
            return false;
        }
        if (Member(root, "code") != ServerAnswer.Success)
        {
            tipCom?.Init(Member(root, "msg") ?? "");
            return false;
        }
        Remember(reg);
        if (!root.TryGetProperty("playerId", out var idValue) || idValue.ValueKind != JsonValueKind.Number
            || !idValue.TryGetInt64(out var playerId) || playerId == 0)
        {
            Debug.LogError("login: the answer has no player id");
            return false;
        }
        if (Member(root, "token") is not { Length: > 0 } token)
        {
            Debug.LogError("login: the answer has no session token");
            return false;
        }
        var serverDocument = SavedDocument(root);
        // A refused login leaves the copy kept on this computer where it is, for the next one.
        try
        {
            if (serverDocument != null) TovuPrefs.Parse(serverDocument);
        }
        catch (FormatException e)
        {
            Debug.LogError("login: the saved game cannot be read: " + e.Message);
            tipCom?.Init(SavedGameUnreadable);
            return false;
        }
        var kept = PendingSave.Offer(playerId, serverDocument, out var document);
        if (document != null) TovuPrefs.LoadFromJson(document);
        else if (Constant.storeOwner != 0 && Constant.storeOwner != playerId)
        {
            // Nothing uploaded yet for this player, and the store holds another player's progress:
            // the new player starts from the first-start defaults, not from the last one's game.
            TovuPrefs.DeleteAll();
            Debug.Log("login: player " + playerId.ToString(CultureInfo.InvariantCulture) + " has no saved game; the store of player "
                      + Constant.storeOwner.ToString(CultureInfo.InvariantCulture) + " is cleared");
        }
        Session.Begin(token);
        var restored = kept == PendingSave.Outcome.Restored ? document : null;
        HTTPClient.Instance?.BeginSession(serverDocument, restored);
        Constant.userId = playerId;
        Constant.storeOwner = playerId;
        Debug.Log("login: player " + playerId.ToString(CultureInfo.InvariantCulture) + " logged in");
        // The server holds an older document than the one kept here: it goes up at once.
        if (restored != null) HTTPClient.Instance?.UptoServer();
        return true;
    }

    /// <summary>A registration first forgets everything the app keeps on the device; then the login as it stands is kept.</summary>
    void Remember(bool reg)
    {
        try
        {
            var store = Credentials.Store;
            if (reg) store.Clear();
            store.Set(Credentials.AccountKey, InputField_acc?.text ?? "");
            store.Set(Credentials.PasswordKey, InputField_pwd?.text ?? "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            Debug.LogWarning("login: the credentials could not be remembered: " + e.Message);
        }
    }

    /// <summary>The "mainElement" text of the first "dataList" element; null when the list is empty or missing.</summary>
    static string? SavedDocument(JsonElement root)
    {
        if (!root.TryGetProperty("dataList", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            return null;
        var first = list[0];
        return first.ValueKind == JsonValueKind.Object && first.TryGetProperty("mainElement", out var main) && main.ValueKind == JsonValueKind.String
            ? main.GetString()
            : "";
    }

    static string? Member(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    internal static void ResetForNewRun() => LoginSucc = null;
}
