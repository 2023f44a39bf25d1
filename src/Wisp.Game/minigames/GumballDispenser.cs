/*
 * Each Dispense call starts its own timed sequence, which copies the template at the dispenser's
 * current position and rotation, activates the copy and tints it at random.
 */
using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Rendering;
using Wisp.Engine.Sequences;

namespace Wisp.Game.Minigames;

/// <summary>Releases a stream of coloured gumballs (<see cref="Gumball"/>) each time level data asks.</summary>
public class GumballDispenser : Component
{
    public Node? gumballTemplate;
    public int nGumballs = 20;
    public float dispenseInterval = 0.01f;
    public List<Color> posibleColors = new();

    /// <summary>Releases <see cref="nGumballs"/> gumballs, one every <see cref="dispenseInterval"/>; calls overlap freely.</summary>
    public void Dispense() => StartSequence(DispenseGumballs());

    private IEnumerator DispenseGumballs()
    {
        for (int i = 0; i < nGumballs; i++)
        {
            // The wait comes first, so even the first gumball is delayed; 20 at 0.01 s nominally
            // take 0.2 s.
            yield return Wait.Seconds(dispenseInterval);
            var template = gumballTemplate;
            // The template may be destroyed during a wait; that ends the whole stream.
            if (!Alive(template)) yield break;
            var gumball = Objects.Instantiate(template, Node.Position, Node.Rotation);
            gumball.SetActive(true);
            var renderer = gumball.GetComponentInChildren<MeshRenderer>();
            int colors = posibleColors.Count;
            // Without a renderer or any colours, the gumball keeps its copied look.
            if (renderer is not null && colors > 0)
                renderer.material.color = posibleColors[Runtime.Current.Random.Range(0, colors)];
        }
    }
}
