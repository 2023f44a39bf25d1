using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Npc;

/// <summary>
/// A patrol that crosses from one side to the other over and over, always from the path's start;
/// now and then a third object crosses instead, and the character waits for it to arrive.
/// </summary>
public class SideToSidePatrol : CharacterPatrolController
{
    public bool combineWithThirdObject;
    public Node? thirdObject;
    public float thirdObjectChance = 0.25f;
    public float thirdObjectDuration = 3f;
    public float maxNumOfSpawns = 2f;
    public int currentThirdObjectSpawns;

    private readonly Action _thirdObjectArrived;

    public SideToSidePatrol() => _thirdObjectArrived = () => StartSequence(StartPatrol());

    /// <summary>The end of a crossing: back to the first side, then either the next crossing or a third object's.</summary>
    public override void StopPatrol()
    {
        EndLeg();
        currentPathPosition = 0f;
        // A missing object or route counts as no chance at all: the patrol must go on either way.
        if (combineWithThirdObject && CanSendThirdObject()
            && Runtime.Current.Random.Value <= thirdObjectChance
            && currentThirdObjectSpawns < maxNumOfSpawns)
        {
            currentThirdObjectSpawns++;
            SendThirdObject();
        }
        else
        {
            StartSequence(StartPatrol());
        }
    }

    private bool CanSendThirdObject() => Alive(thirdObject) && Alive(selfPath) && selfPath.Waypoints.Length >= 2;

    private void SendThirdObject()
    {
        var path = selfPath!;
        var from = path.Node.TransformPoint(path.Waypoints[0].position);
        var to = path.Node.TransformPoint(path.Waypoints[1].position);
        var sent = Objects.Instantiate(thirdObject!, from, Node.Rotation);
        sent.TweenMove(to, thirdObjectDuration).OnComplete(_thirdObjectArrived);
    }
}
