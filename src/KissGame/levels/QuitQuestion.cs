using Engine;
using KissGame.Shell;
using KissGame.UI;

namespace KissGame.Levels;

/// <summary>
/// On desktop the back key on the menu reaches the quit action at the bottom of the back stack; instead of
/// closing the game at once it asks first. The quit action calls <see cref="Ask"/>; "quit" runs it again,
/// answered, and the game ends.
/// </summary>
public sealed class QuitQuestion : Behaviour
{
    public QuestionPopup? question;

    /// <summary>Called by the quit action: true when a question was shown instead of quitting.</summary>
    public static bool Ask()
    {
        if (EngineHost.Current is null || Application.isMobilePlatform) return false;
        var state = RunContext.Get<QuitQuestionRunState>();
        if (state.answered) return false;
        var asker = FindObjectOfType<QuitQuestion>();
        if (asker is null || !IsAlive(asker.question)) return false;
        if (asker.question.panel?.isShowing == true) return true;
        return asker.question.Ask("quit_question", "quit_yes", "quit_stay", Quit);
    }

    private static void Quit()
    {
        RunContext.Get<QuitQuestionRunState>().answered = true;
        Main.ExecuteBackActionS();
    }
}

/// <summary>Whether the player has answered "quit" in this run.</summary>
public sealed class QuitQuestionRunState
{
    public bool answered;
}
