using Engine;
using KissGame.Gameplay;

namespace KissGame.Levels;

/// <summary>
/// The game's grid screen: the star buttons of the chosen part's levels, so button i stands for level
/// i + (part − 1) × levels per part. Choosing a part remakes the buttons and refreshes the part cards.
/// </summary>
public class PartLevelsGrid : LevelsGrid
{
    /// <summary>The four part cards, refreshed whenever the part changes.</summary>
    public PartCard?[]? partCards;

    protected override void Start()
    {
        base.Start();
        RespawnButtons();
        RefreshCards();
    }

    protected override void Configure(NTStarLevelButton star, int levelIndex)
    {
        base.Configure(star, levelIndex);
        star.levelIndex = levelIndex + (Game.NumberScene - 1) * totalLevels;
    }

    public override void Perehod(int nomer)
    {
        base.Perehod(nomer);
        RespawnButtons();
        RefreshCards();
    }

    private void RefreshCards()
    {
        if (partCards is null) return;
        foreach (var card in partCards)
            if (IsAlive(card)) card.Refresh(totalLevels);
    }
}
