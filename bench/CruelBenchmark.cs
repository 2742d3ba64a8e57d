using System.Globalization;
using System.Numerics;
using System.Text;
using Pelloran.Engine.Core;
using Pelloran.Game.Games.Cruel;
using Pelloran.Game.Shell;

namespace Pelloran.Bench;

/// <summary>
/// Headless frame time of a whole Cruel game: the piles are redealt once, then auto-play sends every card
/// up (each suit lies in three piles, falling from the king at the bottom, so the top cards always fit),
/// and the win's explosion runs for five seconds. Every frame step, task, physics step and card animation
/// of the game runs; nothing is drawn.
/// </summary>
public static class CruelBenchmark
{
    public static int Run(string[] args)
    {
        GameToTheWin.Run("cruel", "a redeal, auto-play to the win and 5 s of the explosion", Layout(),
            () => UISettings.selectedGame = 3,
            (frame, runtime) =>
            {
                // One redeal, once the restored table is still.
                if (frame == 30) runtime.Input.SetKey("space", true);
                else if (frame == 31) runtime.Input.SetKey("space", false);
            },
            () => CreateCardsCruel.finished);
        return 0;
    }

    /// <summary>
    /// Each suit in three piles of four, king, queen, jack, ten at the bottom and the two on top of the
    /// third; the aces on their foundations. The records follow the piles, the aces last, as after a deal.
    /// </summary>
    private static string Layout()
    {
        string F(float f) => MathF.Round(f, 2).ToString(CultureInfo.InvariantCulture);
        var faceUp = Euler.FromQuaternion(Euler.ToQuaternion(new Vector3(90, 0, 0)) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        string angles = $"{F(faceUp.X)},{F(faceUp.Y)},{F(faceUp.Z)}";
        var sb = new StringBuilder();
        for (int pile = 0; pile < 12; pile++)
        {
            int suite = pile / 3 + 1, color = suite % 2 + 1;
            float x = CreateCardsCruel.PileX(pile % 4), z = CreateCardsCruel.PileZ(pile / 4);
            for (int i = 0; i < 4; i++)
            {
                int number = 13 - 4 * (pile % 3) - i;
                string parent = i == 0 ? "N" : $"C{4 * pile + i - 1}";
                sb.Append($"{number},{suite},{color},{(i == 3 ? "T" : "F")},F,F,T,F,9,")
                    .Append($"{F(x + 0.3338f * i)},{F(0.2f + 0.02f * i)},{F(z)},{angles},{parent}|");
            }
        }
        for (int suite = 1; suite <= 4; suite++)
            sb.Append($"1,{suite},{suite % 2 + 1},T,F,T,T,F,9,{F(CreateCardsCruel.ColumnX(2 + suite))},0.05,{F(CreateCardsCruel.TopRowZ)},{angles},B{suite}|");
        for (int i = 0; i < 48; i++) sb.Append(i).Append('|');
        sb.Append(CreateCardsCruel.Word);
        return sb.ToString();
    }
}
