using Quillon.GameUtils.FSM;

namespace Quillon.GameUtils.ActionGame;

/// <summary>The action human's machine: one node per state, each holding the human.</summary>
public class ActionHumanFsm : SelfCheckFsm<ActionHumanStates, ActionHumanFsmNode>
{
    public ActionHumanFsm(AbstractActionHuman human, ActionHumanStates startState)
    {
        Add(ActionHumanStates.Walk, new HumanWalkNode(), human);
        Add(ActionHumanStates.Run, new HumanRunNode(), human);
        Add(ActionHumanStates.Crouch, new HumanCrouchNode(), human);
        Add(ActionHumanStates.Sprint, new HumanSprintNode(), human);
        Add(ActionHumanStates.Crawl, new HumanCrawlNode(), human);
        Add(ActionHumanStates.ClimbLadder, new HumanClimbLadderNode(), human);
        Add(ActionHumanStates.Swim, new HumanSwimNode(), human);
        Add(ActionHumanStates.Jump, new HumanJumpNode(), human);
        Add(ActionHumanStates.Pickup, new HumanPickupNode(), human);
        Add(ActionHumanStates.Use, new HumanUseNode(), human);
        Add(ActionHumanStates.Interact, new HumanInteractNode(), human);
        Add(ActionHumanStates.Death, new HumanDeathNode(), human);
        Start(startState);
    }

    private void Add(ActionHumanStates key, ActionHumanFsmNode node, AbstractActionHuman human)
    {
        node.human = human;
        SetNode(key, node);
    }

    public override bool Equals(ActionHumanStates key1, ActionHumanStates key2) => key1 == key2;
}
