using Tovu.Server.Forms;

namespace Tovu.Server.Sessions;

/// <summary>
/// The form of a request made for a signed-in player. It is bound empty and read, with its
/// session checked, by the endpoint's <see cref="SessionFormFilter.WithSessionForm"/> filter
/// before the endpoint runs; the endpoint reads its own fields from <see cref="Fields"/> and acts
/// for the player of <see cref="Proof"/>, whose session was open at the door.
/// </summary>
public sealed class SessionForm
{
    FormFields? fields;
    SessionProof proof;

    public FormFields Fields => fields ?? throw NotRead();

    public SessionProof Proof => fields is null ? throw NotRead() : proof;

    public void Deconstruct(out FormFields form, out SessionProof sessionProof)
    {
        form = Fields;
        sessionProof = Proof;
    }

    internal void Read(FormFields form, SessionProof sessionProof)
    {
        fields = form;
        proof = sessionProof;
    }

    public static ValueTask<SessionForm?> BindAsync(HttpContext context) => ValueTask.FromResult<SessionForm?>(new SessionForm());

    static InvalidOperationException NotRead() =>
        new($"The endpoint's {nameof(SessionForm)} is read by its filter: map the endpoint with {nameof(SessionFormFilter.WithSessionForm)}.");
}
