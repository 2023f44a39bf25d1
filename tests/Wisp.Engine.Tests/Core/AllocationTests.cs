/*
 * Guards the frame loop against garbage: once a scene of 200 busy nodes has warmed up, running
 * more frames must allocate nothing. Each Spinner works in Update and FixedUpdate and keeps a
 * sequence going, so all three routes are measured together.
 */
using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Sequences;

namespace Wisp.Engine.Tests.Core;

public class AllocationTests
{
    private sealed class Spinner : Component
    {
        /// <summary>
        /// Kept and yielded again on each round, because a new wait object per round would itself
        /// be an allocation.
        /// </summary>
        private readonly WaitSeconds _pause = new(0.1f);
        private float _angle;

        public override void Start() => StartSequence(Pulse());

        public override void Update()
        {
            _angle += 90f * Time.DeltaTime;
            Node.LocalRotation = MathUtil.FromEuler(0, _angle, 0);
        }

        public override void FixedUpdate() => Node.LocalPosition += new Vector3(0, 0, 0.01f);

        private IEnumerator Pulse()
        {
            while (true)
            {
                yield return _pause;
                yield return null;
                yield return Wait.FixedStep;
                Node.LocalScale = Node.LocalScale.X > 1f ? Vector3.One : new Vector3(1.1f);
            }
        }
    }

    [Fact]
    public void Steady_frames_of_a_two_hundred_node_scene_allocate_nothing()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var root = new Node("root");
        for (int i = 0; i < 200; i++) new Node($"n{i}", root).AddComponent<Spinner>();
        // Two seconds of warm-up take Start and several rounds of the 0.1 s pulse out of the
        // measured frames.
        host.Step(120);
        Assert.Equal(0, AllocationProbe.Least(() => host.Step(600)));
    }
}
