/*
 * Checks how a model's named parts become a rig and how ProceduralPose moves that rig. Part names
 * give roles and roles give the joints that parts turn about. Sample then gives a PoseFrame for a
 * pose and a time from 0 to 1, and PosedMatrix applies it to one part. Most pose tests use the
 * shared Person model and follow a point on a part through Foot, which shows whether a limb really
 * went where the pose needs it.
 */
using Wisp.Engine.Animation;
using Wisp.Engine.Rendering;

namespace Wisp.Desktop.Tests.Rendering;

public class ProceduralPoseTests
{
    // A person 1.8 tall with feet at the origin, facing +z, limbs named in several styles.
    private static readonly CompositeModel Person = CompositeModel.Parse("Models/TestPerson", """
        { "parts": [
            { "name": "LegL", "shape": "Capsule", "position": [-0.12, 0.42, 0], "scale": [0.18, 0.21, 0.18] },
            { "name": "Right_Leg", "shape": "Capsule", "position": [0.12, 0.42, 0], "scale": [0.18, 0.21, 0.18] },
            { "name": "Body", "shape": "Capsule", "position": [0, 1.1, 0], "scale": [0.48, 0.3, 0.32] },
            { "name": "ArmLeft", "shape": "Capsule", "position": [-0.32, 1.08, 0], "scale": [0.13, 0.24, 0.13] },
            { "name": "HandLeft", "shape": "Sphere", "position": [-0.32, 0.8, 0], "scale": [0.12, 0.12, 0.12] },
            { "name": "ArmR", "shape": "Capsule", "position": [0.32, 1.08, 0], "scale": [0.13, 0.24, 0.13] },
            { "name": "Head", "shape": "Sphere", "position": [0, 1.6, 0], "scale": [0.36, 0.38, 0.36] },
            { "name": "Hair", "shape": "Sphere", "position": [0, 1.68, -0.03], "scale": [0.38, 0.28, 0.38] },
        ] }
        """);

    /// <summary>
    /// The side may stand before or after the limb, as a letter or a word, with or without a
    /// separator. Hands and feet take the role of the arm or leg on their side. Alarm and Legend
    /// contain a limb's name but must not match, so finding the letters alone is not enough.
    /// </summary>
    [Theory]
    [InlineData("ArmL", PosePart.ArmLeft)]
    [InlineData("ArmLeft", PosePart.ArmLeft)]
    [InlineData("Left_Arm", PosePart.ArmLeft)]
    [InlineData("LArm", PosePart.ArmLeft)]
    [InlineData("HandR", PosePart.ArmRight)]
    [InlineData("arm.right", PosePart.ArmRight)]
    [InlineData("LegRight", PosePart.LegRight)]
    [InlineData("FootL", PosePart.LegLeft)]
    [InlineData("LegBackLeft", PosePart.LegRight)] // four legs trot: the hind left swings with the front right
    [InlineData("LegFrontLeft", PosePart.LegLeft)]
    [InlineData("Head", PosePart.Head)]
    [InlineData("EyeLeft", PosePart.Head)]
    [InlineData("TailTipLeft", PosePart.Tail)]
    [InlineData("Body", PosePart.Other)]
    [InlineData("Arm", PosePart.Other)] // no side: it cannot swing against the other one
    [InlineData("Alarm", PosePart.Other)]
    [InlineData("Legend", PosePart.Other)]
    public void Part_names_give_roles(string name, PosePart role) => Assert.Equal(role, ModelRig.RoleOf(name));

    [Fact]
    public void Limbs_turn_about_their_joints_and_followers_share_them()
    {
        // Parts are numbered in the order of Person's list: 0 and 1 are the left and right leg, 2
        // the body, 3 the left arm, 4 the left hand, 5 the right arm, 6 the head and 7 the hair.
        // Reordering that list breaks the numbers used throughout this class.
        var rig = Person.Rig;
        // Shoulder: the top of the arm (1.08 + 0.24); the hand turns about the same shoulder.
        Assert.Equal(new Vector3(-0.32f, 1.32f, 0), rig.Pivots[3], new VectorTolerance(1e-4f));
        // Without a shared pivot the hand would come away from the arm when it swings.
        Assert.Equal(rig.Pivots[3], rig.Pivots[4]);
        // Hip: the top of the leg; neck: the bottom of the head, which the hair follows.
        Assert.Equal(new Vector3(-0.12f, 0.63f, 0), rig.Pivots[0], new VectorTolerance(1e-4f));
        // A sphere reaches 0.5 from its centre before scaling, so the bottom of the head is 1.6 −
        // 0.19 = 1.41. A capsule reaches 1, so its y scale is already its half height.
        Assert.Equal(new Vector3(0, 1.41f, 0), rig.Pivots[6], new VectorTolerance(1e-4f));
        Assert.Equal(PosePart.Head, rig.Roles[7]);
        Assert.Equal(rig.Pivots[6], rig.Pivots[7]);
        // The hair ends at 1.68 + 0.14 = 1.82 and the legs start at 0.42 − 0.21 = 0.21.
        Assert.Equal(1.82f - 0.21f, rig.Height, 3); // feet to the top of the hair
    }

    [Fact]
    public void Eyes_on_a_body_without_a_head_stay_with_the_body()
    {
        var ghost = CompositeModel.Parse("Models/TestGhost", """
            { "parts": [ { "name": "Body", "shape": "Sphere" }, { "name": "EyeLeft", "shape": "Sphere", "position": [-0.1, 0.1, 0.4], "scale": [0.1, 0.1, 0.1] } ] }
            """);
        // By name alone EyeLeft is a Head part, as the table above shows. The rig turns it into
        // Other when no head exists, so rig roles can differ from RoleOf.
        Assert.All(ghost.Rig.Roles, r => Assert.Equal(PosePart.Other, r));
        Assert.False(ghost.Rig.HasLimbs);
    }

    // Where the bottom of a part is in a pose, in the model's space.
    private static Vector3 Foot(int part, PoseKind pose, float t)
    {
        // The point (0, -1, 0) is the lower end of an unscaled capsule. On the hand, a sphere, it
        // lies somewhat below the surface, which is good enough for telling forward from back.
        var frame = ProceduralPose.Sample(pose, t);
        var m = Person.Rig.PosedMatrix(part, frame, frame.RootMatrix(Person.Rig.Height));
        return Vector3.Transform(new Vector3(0, -1, 0), m);
    }

    [Theory]
    [InlineData(PoseKind.Walk)]
    [InlineData(PoseKind.Run)]
    public void Striding_swings_the_legs_against_each_other_and_each_arm_against_its_leg(PoseKind pose)
    {
        // A quarter into the loop the left foot is forward (+z) and the right one back; half a loop later, the other way.
        Assert.True(Foot(0, pose, 0.25f).Z > 0.1f);
        Assert.True(Foot(1, pose, 0.25f).Z < -0.1f);
        Assert.True(Foot(0, pose, 0.75f).Z < -0.1f);
        Assert.True(Foot(1, pose, 0.75f).Z > 0.1f);
        // Parts 3 and 5 are the arms, which must go against the leg on their own side. They need
        // only half the leg's distance, 0.05 against 0.1.
        Assert.True(Foot(3, pose, 0.25f).Z < -0.05f, "the left hand should swing back while the left foot is forward");
        Assert.True(Foot(5, pose, 0.25f).Z > 0.05f);
        Assert.True(Foot(4, pose, 0.25f).Z < -0.05f, "the hand follows its arm");
    }

    [Fact]
    public void Sleeping_lies_the_body_down_over_its_place()
    {
        var frame = ProceduralPose.Sample(PoseKind.Sleep, 0.3f);
        // Follows the centre of the head, which is 1.6 high when standing. Lying down it must be
        // near the ground and moved along z; Abs allows either direction.
        var head = Vector3.Transform(Vector3.Zero, Person.Rig.PosedMatrix(6, frame, frame.RootMatrix(Person.Rig.Height)));
        Assert.InRange(head.Y, 0f, 0.45f);
        Assert.InRange(MathF.Abs(head.Z), 0.3f, 1.2f);
    }

    /// <summary>
    /// A negative y offset moves the whole body down. The pose is sampled halfway through its clip.
    /// </summary>
    [Theory]
    [InlineData(PoseKind.Sit)]
    [InlineData(PoseKind.Kneel)]
    [InlineData(PoseKind.Scared)]
    public void Low_poses_lower_the_body(PoseKind pose) => Assert.True(ProceduralPose.Sample(pose, 0.5f).RootOffset.Y < -0.02f);

    [Fact]
    public void Sitting_puts_the_thighs_forward()
    {
        // From hip to foot is 0.42, so 0.3 forward means a turn of about 45 degrees or more if the
        // body stays in place.
        Assert.True(Foot(0, PoseKind.Sit, 0.5f).Z > 0.3f);
        Assert.True(Foot(1, PoseKind.Sit, 0.5f).Z > 0.3f);
    }

    [Theory]
    [InlineData(PoseKind.Fall)]
    [InlineData(PoseKind.Die)]
    public void Toppling_poses_end_lying_and_start_standing(PoseKind pose)
    {
        var start = ProceduralPose.Sample(pose, 0f);
        var end = ProceduralPose.Sample(pose, 1f);
        Assert.True(start.RootEuler.Length() < 1f);
        // TransformNormal leaves out the translation, so only the turn of the body counts. A y
        // below 0.1 either way is within about 6 degrees of lying flat.
        var up = Vector3.TransformNormal(Vector3.UnitY, end.RootMatrix(1f));
        Assert.True(MathF.Abs(up.Y) < 0.1f, $"the body still points up ({up}) at the end of {pose}");
    }

    [Theory]
    [InlineData(PoseKind.Dance)]
    [InlineData(PoseKind.Panic)]
    [InlineData(PoseKind.Celebrate)]
    public void Excited_poses_raise_both_arms(PoseKind pose)
    {
        // For arms, Foot gives the hand end. It hangs at 1.08 − 0.24 = 0.84 at rest, while the
        // shoulder is at 1.32.
        Assert.True(Foot(3, pose, 0.4f).Y > 1.3f, "left hand above the shoulder");
        Assert.True(Foot(5, pose, 0.4f).Y > 1.3f, "right hand above the shoulder");
    }

    [Fact]
    public void A_blend_goes_from_the_previous_pose_to_the_current_one()
    {
        var sit = ProceduralPose.Sample(PoseKind.Sit, 0.2f);
        var walk = ProceduralPose.Sample(PoseKind.Walk, 0.2f);
        // Both ends are compared without tolerance, so a weight of 0 or 1 must give exactly the
        // frame of the single pose.
        Assert.Equal(sit, ProceduralPose.Sample(PoseKind.Sit, PoseKind.Walk, 0.2f, 0f));
        Assert.Equal(walk, ProceduralPose.Sample(PoseKind.Sit, PoseKind.Walk, 0.2f, 1f));
        var half = ProceduralPose.Sample(PoseKind.Sit, PoseKind.Walk, 0.2f, 0.5f);
        Assert.Equal((sit.LegLeft.X + walk.LegLeft.X) / 2f, half.LegLeft.X, 3);
    }

    [Fact]
    public void Every_pose_is_finite_all_through_its_clip()
    {
        // Goes through the enum itself, so a newly added pose is tested without a change here.
        foreach (var pose in Enum.GetValues<PoseKind>())
            for (float t = 0f; t <= 1f; t += 0.05f)
            {
                var f = ProceduralPose.Sample(pose, t);
                foreach (var v in new[] { f.RootOffset, f.RootEuler, f.Head, f.ArmLeft, f.ArmRight, f.LegLeft, f.LegRight, f.Tail })
                    Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{pose} at {t}");
                Assert.InRange(f.RootOffset.Y, -0.3f, 0.3f);
            }
    }

    [Fact]
    public void A_looping_pose_ends_where_it_starts()
    {
        // This list is kept by hand, so a new looping pose must be added to it. Fall and Die stay
        // out because they end lying down.
        foreach (var pose in new[] { PoseKind.Idle, PoseKind.Walk, PoseKind.Run, PoseKind.Dance, PoseKind.Panic, PoseKind.Talk, PoseKind.Celebrate, PoseKind.Push, PoseKind.Sleep, PoseKind.Sit })
            Assert.Equal(ProceduralPose.Sample(pose, 0f), ProceduralPose.Sample(pose, 1f), new FrameTolerance());
    }

    /// <summary>
    /// Calls two frames equal when each vector agrees within the tolerance, since a loop computed
    /// at 0 and at 1 can differ by rounding.
    /// </summary>
    private sealed class FrameTolerance : IEqualityComparer<PoseFrame>
    {
        private static readonly VectorTolerance V = new(1e-3f);

        /// <summary>
        /// Lists each vector by hand; one that is missing here would go unchecked.
        /// </summary>
        public bool Equals(PoseFrame a, PoseFrame b) =>
            V.Equals(a.RootOffset, b.RootOffset) && V.Equals(a.RootEuler, b.RootEuler) && V.Equals(a.Head, b.Head)
            && V.Equals(a.ArmLeft, b.ArmLeft) && V.Equals(a.ArmRight, b.ArmRight) && V.Equals(a.LegLeft, b.LegLeft)
            && V.Equals(a.LegRight, b.LegRight) && V.Equals(a.Tail, b.Tail);

        /// <summary>
        /// Frames that are nearly equal must not get different hash codes, and a constant is a
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode(PoseFrame f) => 0;
    }
}
