using System.Globalization;
using Engine;

namespace KissGame.UI;

/// <summary>A finish popup that shows the score of this play and the best score.</summary>
public class RecordFinishPopup : FinishPopup
{
    public Label? currentScoreText;
    public Label? highScoreText;

    public void Configure(bool success, int curScore, int highScore)
    {
        Configure(success);
        if (IsAlive(currentScoreText)) currentScoreText.text = curScore.ToString(CultureInfo.InvariantCulture);
        if (IsAlive(highScoreText)) highScoreText.text = highScore.ToString(CultureInfo.InvariantCulture);
    }
}
