using Quarry.Engine;

namespace Quillon.GameUtils.Common.BehaviourTree;

/// <summary>Runs its child with a drawn chance and fails otherwise; the chance is drawn on creation and on every reset.</summary>
public class Probably : DecoratorBtNode
{
    protected float _probability;
    protected Func<float>? _probabilityGetter;
    protected bool _success;

    public Probably(float probability)
    {
        _probability = probability;
        Draw();
    }

    public Probably(Func<float> probabilityGetter)
    {
        _probabilityGetter = probabilityGetter;
        Draw();
    }

    private void Draw() => _success = GameRandom.value < (_probabilityGetter is not null ? _probabilityGetter() : _probability);

    public override void Update()
    {
        if (_state != State.InProgress) return;
        if (!_success || _node is null)
        {
            Fail();
            return;
        }
        _node.Update();
        TakeOver(_node);
    }

    public override void Reset()
    {
        base.Reset();
        Draw();
    }
}
