/*
 * Checks the nodes of the tree that describes what a command changed: the kind each class reports
 * and the way children are kept. The Nodes table feeds both the test of single nodes and the test
 * that kinds and classes match one to one. The remaining tests build small trees by AddChange and
 * by editing ChildChanges directly, since both must act on the same ordered children.
 */
using Qrn.Shared.Rules;

namespace Qrn.Shared.Tests.Rules.Visuals;

public class VisualChangeActionTests
{
    private static readonly Position A = new(1, -2);
    private static readonly Position B = new(-3, 4);

    /// <summary>
    /// The table needs one row for each value of the enum. A new kind without a row here makes the
    /// completeness test fail.
    /// </summary>
    public static TheoryData<VisualChangeAction, VisualChangeActionType> Nodes => new()
    {
        { new AnimoChangeVisualChangeAction(4, 1, true), VisualChangeActionType.AnimoChange },
        { new AttackEntityVisualChangeAction(A, 3), VisualChangeActionType.AttackEntities },
        { new EntityAttackedVisualChangeAction(5, A, B, 2), VisualChangeActionType.BeAttacked },
        { new HealEntityVisualChangeAction(2, A), VisualChangeActionType.Heal },
        { new BeHealedVisualChangeAction(1, B, 1, 2), VisualChangeActionType.BeHealed },
        { new MoveEntityVisualChangeAction(1, EntityType.Scout, A, B, true), VisualChangeActionType.MoveEntities },
        { new HPChangeVisualChangeAction(1, 3, false), VisualChangeActionType.HPChange },
        { new EntityDieVisualChangeAction(6, A, FactionType.Versai, EntityType.Knight, false), VisualChangeActionType.Die },
        { new SpawnVisualChangeAction(1000, EntityType.Octo, B, true), VisualChangeActionType.Spawn },
        { new EndTurnVisualChangeAction(false), VisualChangeActionType.EndTurn },
        { new DeclareWinnerVisualChangeAction(true), VisualChangeActionType.DeclareWinner },
        { new ChangeTileOwnerVisualChangeAction(OwningForce.Player2, A), VisualChangeActionType.ChangeOwner },
        { new PlantVisualChangeAction(1000, A, true), VisualChangeActionType.Plant },
        { new UnplantVisualChangeAction(1000, A, false), VisualChangeActionType.Unplant },
        { new ThrallConvertEntityVisualChangeAction(1001, 4), VisualChangeActionType.ThrallConvertEntity },
    };

    [Theory]
    [MemberData(nameof(Nodes))]
    public void Each_node_class_carries_its_own_kind_and_starts_without_children(
        VisualChangeAction node, VisualChangeActionType kind)
    {
        Assert.Equal(kind, node.ActionType);
        Assert.Empty(node.ChildChanges);
    }

    [Fact]
    public void No_two_node_classes_share_a_kind_and_every_kind_has_a_class()
    {
        var kindsByClass = Nodes.Select(row => (VisualChangeAction)row[0]).Select(n => (n.GetType(), n.ActionType)).ToList();
        // Both sides are sorted and compared in full, so a kind that is missing from the table and
        // one that appears twice both fail.
        Assert.Equal(Enum.GetValues<VisualChangeActionType>().Order(), kindsByClass.Select(k => k.ActionType).Order());
        // This covers the other direction: the same class listed in two rows would lower the
        // distinct count.
        Assert.Equal(kindsByClass.Count, kindsByClass.Select(k => k.Item1).Distinct().Count());
    }

    [Fact]
    public void A_plain_node_has_kind_zero_but_is_no_energy_change()
    {
        var root = new VisualChangeAction();
        Assert.Equal((VisualChangeActionType)0, root.ActionType);
        // IsNotType compares the exact run-time type, so a plain node has to be told apart by its
        // class and not by its kind of zero.
        Assert.IsNotType<AnimoChangeVisualChangeAction>(root);
    }

    [Fact]
    public void Children_keep_the_order_they_were_added_in()
    {
        var attack = new AttackEntityVisualChangeAction(A, 3);
        var die = new EntityDieVisualChangeAction(6, A, FactionType.Versai, EntityType.Octo, false);
        var tentacleDie = new EntityDieVisualChangeAction(1000, B, FactionType.Versai, EntityType.OctoTentacle, false);
        var refund = new AnimoChangeVisualChangeAction(5, -1, true);
        attack.AddChange(die);
        die.AddChange(tentacleDie);
        // The refund is created and inserted after the tentacle's death was added, but at index 0,
        // so it must come first among the children.
        die.ChildChanges.Insert(0, refund);

        Assert.Equal([die], attack.ChildChanges);
        Assert.Equal([refund, tentacleDie], die.ChildChanges);
        // A null child is refused when it is added, so the mistake shows at the call and not later
        // when the tree is walked.
        Assert.Throws<ArgumentNullException>(() => attack.AddChange(null!));
    }

    /// <summary>
    /// The number is how many children are added before ChildChanges is first read, starting from
    /// none, so the list must work whether or not anything was stored before.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Changes_through_the_list_and_through_AddChange_land_in_one_sequence(int addedFirst)
    {
        var node = new VisualChangeAction();
        List<VisualChangeAction> expected = [];
        for (int i = 0; i < addedFirst; i++)
        {
            var child = new EndTurnVisualChangeAction(i % 2 == 0);
            node.AddChange(child);
            expected.Add(child);
        }

        // The list is fetched once and kept. It must be the live one, so the insert below changes
        // the node, and a later AddChange shows up in this same object.
        List<VisualChangeAction> list = node.ChildChanges;
        var inserted = new AnimoChangeVisualChangeAction(1, 1, true);
        list.Insert(0, inserted);
        expected.Insert(0, inserted);
        var appended = new DeclareWinnerVisualChangeAction(false);
        node.AddChange(appended);
        expected.Add(appended);

        Assert.Same(list, node.ChildChanges);
        // With two children added first, the order is the inserted node, the two end-of-turn
        // nodes, then the appended winner node: four in all.
        Assert.Equal(expected, node.ChildChanges);
    }
}
