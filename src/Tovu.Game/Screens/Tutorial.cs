using Tovu.Engine.Core;
using Tovu.Engine.UI;
using Tovu.Game.State;

namespace Tovu.Game.Screens;

/// <summary>
/// The tutorial counts as finished the moment it is created: it writes the completion marker and
/// hides its pointer and skip button, so every player plays as a returning one.
/// </summary>
public sealed class Tutorial : Behaviour
{
    public GameObject? _skipButton;
    public GameObject? pointerImage;
    public static bool isTutorial;
    public Button[] _buttons = Array.Empty<Button>();
    public int buttonLenght;

    public const string Key = "TutorialUI";

    protected override void Awake()
    {
        TovuPrefs.SetInt(Key, 1);
        isTutorial = true;
        pointerImage?.SetActive(false);
        _skipButton?.SetActive(false);
    }

    public void ActiveButtons()
    {
        isTutorial = true;
        _skipButton?.SetActive(false);
        foreach (var b in _buttons) b.interactable = true;
    }

    public void SkipTutorial()
    {
        if (TovuPrefs.HasKey(Key)) return;
        ActiveButtons();
        pointerImage?.SetActive(false);
        MenuUI.IsGame = true;
        TovuPrefs.SetInt(Key, 1);
    }

    internal static void ResetForNewRun() => isTutorial = false;
}
