/*
 * Checks how skidmark sections are stored, joined and drawn, and when a wheel lays them. Most
 * tests call AddSkidMark by hand: it returns an index which the next call takes as its
 * predecessor, so sections join into a streak, and -1 means there is none. A frame runs before the
 * mesh is read, so the manager can bring it up to date. The wheel tests pin a ground contact
 * instead of simulating one, or watch how manager and wheels find each other.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Physics;
using Moto.Game.Bike;

namespace Moto.Game.Tests.Bike;

public class SkidmarkTests : WorldTest
{
    /// <summary>
    /// maxMarks is set before EndBuild, so the ring size is already in place when the build of the
    /// object completes.
    /// </summary>
    private static Skidmarks Manager(int maxMarks = 1024)
    {
        Runtime.World.BeginBuild();
        var marks = new SceneObject("Skidmarks").AddComponent<Skidmarks>();
        marks.maxMarks = maxMarks;
        Runtime.World.EndBuild();
        return marks;
    }

    /// <summary>
    /// Passes each returned index into the next call, so the sections form one chain, one unit
    /// apart along Z. The first gets -1 and starts a new streak.
    /// </summary>
    private static int Streak(Skidmarks marks, int sections, float z0 = 0f)
    {
        int last = -1;
        for (int i = 0; i < sections; i++) last = marks.AddSkidMark(new Vector3(0f, 0f, z0 + i), Vector3.UnitY, 0.5f, last);
        return last;
    }

    [Fact]
    public void One_section_draws_nothing_and_two_draw_a_quad_starting_at_the_first()
    {
        var marks = Manager();
        marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, 0.5f, -1);
        Frames(1);
        Assert.Equal(0, marks.mesh.DrawnIndexCount);

        var m2 = Manager();
        int first = m2.AddSkidMark(Vector3.Zero, Vector3.UnitY, 0.3f, -1);
        m2.AddSkidMark(new Vector3(0f, 0f, 1f), Vector3.UnitY, 0.6f, first);
        Frames(1);
        // Six indices are two triangles: one quad between the two sections.
        Assert.Equal(6, m2.mesh.DrawnIndexCount);
        var p = m2.mesh.Positions;
        float half = m2.markWidth / 2f;
        // Edges sit either side of the streak, lifted by the ground offset.
        Assert.Equal(0f, p[0].Z, 4);
        Assert.Equal(0.02f, p[0].Y, 4);
        Assert.Equal(2 * half, Vector3.Distance(p[0], p[1]), 4);
        Assert.Equal(1f, p[2].Z, 4);
        Assert.Equal((0.3f, 0.6f), (m2.mesh.Colors[0].A, m2.mesh.Colors[2].A));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 1f)]
    public void Intensity_is_capped_at_one_and_negative_adds_nothing(float intensity, float stored)
    {
        var marks = Manager();
        int i = marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, intensity, -1);
        Assert.Equal(stored, marks.skidmarks[i].intensity);
        // A valid predecessor makes no difference: the call returns -1, which breaks the streak.
        Assert.Equal(-1, marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, -0.1f, i));
        Assert.Equal(1, marks.numMarks);
    }

    [Fact]
    public void A_full_ring_overwrites_the_oldest_and_drops_quads_that_lost_their_predecessor()
    {
        var marks = Manager(maxMarks: 8);
        Streak(marks, 8);
        Frames(1);
        // A quad is kept while its predecessor's index is above numMarks − maxMarks.
        Assert.False(marks.IsDrawable(1));
        // Sections 2 to 7 follow indices 1 to 6, above 8 − 8 = 0, so six quads stay.
        Assert.Equal(6 * 6, marks.mesh.DrawnIndexCount);
        Streak(marks, 1, z0: 100f); // 9th section: lands on entry 0, alone
        Frames(1);
        Assert.False(marks.IsDrawable(0));
        Assert.False(marks.IsDrawable(2));
        // numMarks is now 9 and the limit 1: entry 2 follows index 1 and drops out, leaving
        // entries 3 to 7.
        Assert.Equal(5 * 6, marks.mesh.DrawnIndexCount);
        Assert.Equal(100f, marks.skidmarks[0].pos.Z);
    }

    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(-0.41f, true)]
    public void A_wheel_lays_marks_only_above_the_slip_threshold(float slip, bool marked)
    {
        var marks = Manager();
        var wheelObject = new SceneObject("Wheel");
        var wheel = wheelObject.AddComponent<PhysicsWheel>();
        var skid = wheelObject.AddComponent<WheelSkidmarks>();
        StandOnGround(wheel, slip);
        Frames(2, 0.02f);
        Assert.Equal(marked, marks.numMarks > 0);
        // Half the size of the slip, 0.41 / 2, whatever its sign.
        if (marked) Assert.Equal(0.205f, marks.skidmarks[0].intensity, 3);
        Assert.Equal(marked ? marks.numMarks - 1 : -1, skid.lastSkidmark);
    }

    [Fact]
    public void Without_a_manager_wheels_say_so_and_lay_nothing()
    {
        new SceneObject("Wheel").AddComponent<PhysicsWheel>().Object.AddComponent<WheelSkidmarks>();
        Frames(2);
        Assert.True(Log.Contains("No skidmarks object found. Skidmarks will not be drawn"));
    }

    [Fact]
    public void The_manager_gives_every_existing_wheel_a_mark_layer_once()
    {
        var wheel = new SceneObject("Wheel").AddComponent<PhysicsWheel>();
        Manager();
        Frames(1);
        // Created after the manager's first frame, too late to be given a layer.
        var late = new SceneObject("LateWheel").AddComponent<PhysicsWheel>();
        Frames(1);
        Assert.NotNull(wheel.GetComponent<WheelSkidmarks>());
        Assert.Null(late.GetComponent<WheelSkidmarks>());
    }

    internal static void StandOnGround(PhysicsWheel wheel, float sidewaysSlip) =>
        wheel.PinnedHit = new WheelHit(Vector3.Zero, Vector3.UnitY, null!, 0f, sidewaysSlip, 0f, Vector3.UnitZ, Vector3.UnitX);
}
