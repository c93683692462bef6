using System.Collections;

namespace Orvalen.Battle;

/// <summary>What the duel screen's controller needs of the result screen to hand the game result over.</summary>
public interface IBattleResult
{
    /// <summary>A routine that captures the current duel view as the result screen's background.</summary>
    IEnumerator CaptureResultBG();

    /// <summary>Opens the result screen from the game result record (win type, then rows of nine per seat).</summary>
    void GetBeginResult(int[] result);
}
