using System.Numerics;
using Moto.Content.Levels;
using Moto.Engine.UserInput;
using Moto.Engine.Preferences;
using Moto.Game.Foundation;
using Moto.Game.Run;

namespace Moto.Content.Tests.Runs;

/// <summary>
/// After a drop the bike stands on the last checkpoint: from that standstill, full throttle and
/// straight bars must carry it over the mode's widest gap and down onto the road beyond.
/// </summary>
public sealed class CheckpointRunUpTests : WorldTest
{
    private sealed record Jump(int Level, int Passed, float Gap, float Rise, float ToLanding);

    // The checkpoint with a straight run to the widest gap (the highest kicker breaking ties).
    private static Jump HardestJumpFromACheckpoint(int mode)
    {
        Jump? best = null;
        foreach (var level in LevelCatalog.Mode(mode))
        {
            int passed = 0;
            float distance = 0f, rise = 0f;
            bool straightFromGate = false;
            foreach (var piece in level.Pieces)
            {
                switch (piece.Kind)
                {
                    case PieceKind.CheckPoint: passed++; straightFromGate = true; distance = 0f; break;
                    case PieceKind.Straight: distance += piece.A; break;
                    case PieceKind.Kicker: distance += piece.A; rise = piece.B; break;
                    case PieceKind.Gap when straightFromGate:
                        if (best == null || piece.A > best.Gap || (piece.A == best.Gap && rise > best.Rise))
                            best = new Jump(level.Index, passed, piece.A, rise, distance + piece.A);
                        straightFromGate = false;
                        break;
                    case PieceKind.Coins or PieceKind.Width: break;
                    default: straightFromGate = false; break;
                }
            }
        }
        return best!;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_bike_put_back_on_the_checkpoint_before_the_widest_gap_clears_it_from_a_standstill(int mode)
    {
        var jump = HardestJumpFromACheckpoint(mode);
        Assert.Equal(LevelCatalog.LongestGap, jump.Gap);
        Prefs.SetInt(PrefKeys.Demo, 1);
        Prefs.SetInt(PrefKeys.FirstPlay, 1);
        Prefs.SetInt(PrefKeys.Level_Number, jump.Level + 1);
        Prefs.SetInt(PrefKeys.SceneNumber, mode);
        Engine.Core.Scenes.SetBuildList(BuildList.Scenes);
        Engine.Core.Scenes.LoadNow(Content.Scenes.GamePlay.Name);
        Frames(60 * 10); // the countdown

        // As if the gates up to this one had been ridden through, then a drop sent the bike back.
        var guard = RayCast.instance!;
        for (int i = 0; i < guard.Cp.Length; i++) guard.Cp[i].SetActive(i == jump.Passed);
        guard.CP_Num = jump.Passed;
        guard.ResetOnLastCP();
        Frames(2);
        Assert.Equal(0f, guard.Control.speed, 1f);
        var gate = guard.Cp[jump.Passed - 1].Transform;
        var heading = gate.Forward;

        Controls.SetAxis(PadAxis.LeftY, -1f);
        float Along() => Vector3.Dot(guard.Transform.Position - gate.Position, heading);
        for (int i = 0; i < 60 * 15 && Along() < jump.ToLanding + 15f; i++) Frames(1);

        Assert.True(Along() >= jump.ToLanding + 15f, $"stopped {Along():0} m past the checkpoint");
        Assert.Equal(RayCast.MaxHearts, guard.HealthCounter);
        Assert.True(guard.Transform.Position.Y > gate.Position.Y - 1f, "the bike fell short");
    }
}
