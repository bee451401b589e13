namespace Tovu.Game;

/// <summary>
/// A component that writes texts of the current language itself (a countdown's caption, a
/// formatted line): it is told at once when the player picks another language, shown or hidden.
/// </summary>
public interface IFollowsLanguage
{
    void LanguageChanged();
}
