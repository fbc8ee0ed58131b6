/*
 * Builds the state machine for one human: each state gets its own node, and the nodes share that
 * human as target, so they work on the same input and state records. The constructor also starts
 * the machine, so the human's own setup must be done before it is created.
 */
using Quillon.GameUtils.FSM;

namespace Quillon.GameUtils.ActionGame;

/// <summary>The action human's machine: one node per state, each holding the human.</summary>
public class ActionHumanFsm : SelfCheckFsm<ActionHumanStates, ActionHumanFsmNode>
{
    public ActionHumanFsm(AbstractActionHuman human, ActionHumanStates startState)
    {
        SetNode(ActionHumanStates.Walk, new HumanWalkNode { target = human });
        SetNode(ActionHumanStates.Run, new HumanRunNode { target = human });
        SetNode(ActionHumanStates.Crouch, new HumanCrouchNode { target = human });
        SetNode(ActionHumanStates.Sprint, new HumanSprintNode { target = human });
        SetNode(ActionHumanStates.Crawl, new HumanCrawlNode { target = human });
        SetNode(ActionHumanStates.ClimbLadder, new HumanClimbLadderNode { target = human });
        SetNode(ActionHumanStates.Swim, new HumanSwimNode { target = human });
        SetNode(ActionHumanStates.Jump, new HumanJumpNode { target = human });
        SetNode(ActionHumanStates.Pickup, new HumanPickupNode { target = human });
        SetNode(ActionHumanStates.Use, new HumanUseNode { target = human });
        SetNode(ActionHumanStates.Interact, new HumanInteractNode { target = human });
        SetNode(ActionHumanStates.Death, new HumanDeathNode { target = human });
        // Comes last, so that the start state's node is already registered; a new state needs its
        // SetNode call above this line.
        Start(startState);
    }

    public override bool Equals(ActionHumanStates key1, ActionHumanStates key2) => key1 == key2;
}
