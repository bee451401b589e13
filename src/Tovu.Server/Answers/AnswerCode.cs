/*
 * Holds the fixed codes that endpoints and services pick their answers from. The first digit
 * groups them: 1 for request fields, 2 for accounts and their limits, 3 for sessions, 4 for saved
 * data, 5 for analytics, 6 for names and 9 for the server's own state. Being records, they compare
 * by value, which LoginOutcome.Succeeded relies on.
 */
namespace Tovu.Server.Answers;

/// <summary>The "code" and Korean "msg" pair that every answer carries; the client toasts the message.</summary>
public sealed record AnswerCode(string Code, string Message)
{
    public static readonly AnswerCode Ok = new("0000", "");

    public static readonly AnswerCode MissingField = new("1000", "필수 항목이 비어 있습니다");
    public static readonly AnswerCode MalformedRequest = new("1001", "잘못된 요청입니다");
    public static readonly AnswerCode MalformedEmail = new("1002", "이메일 형식 오류");

    public static readonly AnswerCode AccountTaken = new("2000", "이미 등록된 계정입니다");
    public static readonly AnswerCode WrongCredentials = new("2001", "계정 또는 비밀번호가 올바르지 않습니다");
    public static readonly AnswerCode TooManyAttempts = new("2002", "시도 횟수가 너무 많습니다. 잠시 후 다시 시도해 주세요");
    /// <summary>
    /// Given only when the failure limits still have room, because the limiter tests those first.
    /// </summary>
    public static readonly AnswerCode TooManyRegistrations = new("2003", "가입 시도가 너무 많습니다. 잠시 후 다시 시도해 주세요");

    public static readonly AnswerCode SessionRefused = new("3000", "세션이 만료되었습니다. 다시 로그인해 주세요");

    public static readonly AnswerCode ContentMalformed = new("4000", "저장 데이터 형식 오류");
    public static readonly AnswerCode ContentTooLarge = new("4001", "저장 데이터가 너무 큽니다");
    public static readonly AnswerCode StaleSeq = new("4002", "이전 저장 요청이라 무시되었습니다");

    public static readonly AnswerCode EventsMalformed = new("5000", "분석 이벤트 형식 오류");
    /// <summary>
    /// Covers both limits of a batch: too many bytes, and too many events in the array.
    /// </summary>
    public static readonly AnswerCode EventsTooLarge = new("5001", "분석 이벤트 묶음이 너무 큽니다");
    public static readonly AnswerCode EventsTooOften = new("5002", "분석 이벤트를 너무 많이 보냈습니다. 잠시 후 다시 시도해 주세요");

    public static readonly AnswerCode NameNotAllowed = new("6000", "사용할 수 없는 이름입니다");
    public static readonly AnswerCode NameTaken = new("6001", "이미 사용 중인 이름입니다");

    public static readonly AnswerCode ServerError = new("9000", "서버 오류가 발생했습니다. 잠시 후 다시 시도해 주세요");
    public static readonly AnswerCode ServerBusy = new("9001", "서버가 혼잡합니다. 잠시 후 다시 시도해 주세요");

    /// <summary>
    /// Static initialisers run in textual order, so this list must stay below the fields; above
    /// them it would be filled with nulls. A new code has to be added here by hand.
    /// </summary>
    public static IReadOnlyList<AnswerCode> All { get; } =
    [
        Ok, MissingField, MalformedRequest, MalformedEmail,
        AccountTaken, WrongCredentials, TooManyAttempts, TooManyRegistrations,
        SessionRefused,
        ContentMalformed, ContentTooLarge, StaleSeq,
        EventsMalformed, EventsTooLarge, EventsTooOften,
        NameNotAllowed, NameTaken,
        ServerError, ServerBusy,
    ];
}
