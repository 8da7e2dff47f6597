using Engine;
using KissGame.UI;

namespace KissGame.Levels;

/// <summary>The "reset progress" button of the settings popup: asks first, then sends every level, star and the current level back to the start.</summary>
public sealed class ResetProgress : Behaviour
{
    public QuestionPopup? question;

    protected override void Start() => GetComponent<Button>()?.onClick.AddListener(Ask);

    public void Ask() => question?.Ask("reset_question", "reset_yes", "button_cancel", Reset);

    public static void Reset()
    {
        LevelManager.instance.Reset();
        Settings.Save();
        PlatformLog.Log("Progress reset: every level and star is back to the start.");
    }
}
