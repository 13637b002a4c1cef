/*
 * Exercises ColliderTree on its own, handing it boxes directly so that no physics step or scene
 * movement takes part. One test drives random adds, moves and removes and compares queries with a
 * brute-force search over a dictionary of exact boxes. The others bound the tree's height for
 * different arrival orders and pin down when a moving leaf is put back and how large its loose box
 * becomes. The index returned by Add is the handle for later Move and Remove calls, so the tests
 * hold on to it for as long as the collider is in the tree.
 */
using System.Numerics;
using Savanna.Runtime.Physics;

namespace Savanna.Runtime.Tests.Physics;

public class ColliderTreeTests
{
    /// <summary>Colliders to hang in a tree of the test's own (they also sit in their world's tree, which these tests leave alone).</summary>
    private static List<Collider> Colliders(int count)
    {
        // The colliders serve only as distinct keys: all share one place and size here, and each
        // test passes the tree boxes of its own making.
        var scene = new PhysicsScene();
        var list = new List<Collider>();
        for (int i = 0; i < count; i++) list.Add(scene.Box(Vector3.Zero, Vector3.One, name: "c" + i));
        return list;
    }

    private static Bounds RandomBox(Random random, float side)
    {
        var min = new Vector3(random.NextSingle() * side, random.NextSingle() * 10f, random.NextSingle() * side);
        // A cube with an edge from 0.2 up to 3.2.
        return new Bounds(min, min + new Vector3(0.2f + random.NextSingle() * 3f));
    }

    [Fact]
    public void Adds_moves_and_removes_keep_the_tree_whole_and_queries_find_every_overlapping_box()
    {
        // The fixed seed makes each run repeat the same sequence, so a failure can be reproduced.
        var random = new Random(11);
        var colliders = Colliders(300);
        var tree = new ColliderTree();
        var leaves = new Dictionary<Collider, int>();
        var boxes = new Dictionary<Collider, Bounds>();
        var found = new List<Collider>();

        for (int round = 0; round < 40; round++)
        {
            foreach (var c in colliders)
            {
                bool inTree = leaves.TryGetValue(c, out int leaf);
                // One roll decides the action: an absent collider is added half the time; a
                // present one is removed below 0.1, moved from 0.1 to 0.6 and otherwise left
                // alone.
                double roll = random.NextDouble();
                if (!inTree && roll < 0.5)
                {
                    var box = RandomBox(random, 200f);
                    leaves[c] = tree.Add(c, box);
                    boxes[c] = box;
                }
                else if (inTree && roll < 0.1)
                {
                    tree.Remove(leaf);
                    leaves.Remove(c);
                    boxes.Remove(c);
                }
                else if (inTree && roll < 0.6)
                {
                    // Small steps that mostly stay in the loose box, and now and then a jump across the field.
                    var old = boxes[c];
                    // The roll is already at least 0.1 here, so below 0.15 means about one move in
                    // ten is a jump.
                    var step = roll < 0.15 ? new Vector3(random.NextSingle() * 150f, 0f, 0f) : new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f) * 0.3f;
                    var box = new Bounds(old.Min + step, old.Max + step);
                    // The stored index is not refreshed after a move, so it must stay valid even
                    // when the leaf is put back.
                    tree.Move(leaf, box, step);
                    boxes[c] = box;
                }
            }
            tree.Validate();
            Assert.Equal(leaves.Count, tree.Count);

            for (int q = 0; q < 20; q++)
            {
                var query = RandomBox(random, 200f).Expand(random.NextSingle() * 10f);
                found.Clear();
                tree.Query(query, found);
                var expected = boxes.Where(kv => kv.Value.Intersects(query)).Select(kv => kv.Key).ToHashSet();
                // The first argument is the superset: extra hits are allowed because leaf boxes
                // are loose, but a missed overlap fails.
                Assert.Subset(found.ToHashSet(), expected);
                Assert.Equal(found.Count, found.Distinct().Count());
                Assert.All(found, c => Assert.True(leaves.ContainsKey(c), "a removed collider came back"));
            }
        }

        // Emptying the tree must bring the root back to Null.
        foreach (var leaf in leaves.Values) tree.Remove(leaf);
        tree.Validate();
        Assert.Equal(ColliderTree.Null, tree.Root);
    }

    [Theory]
    [InlineData("in a row")]
    [InlineData("on a grid")]
    [InlineData("at random")]
    public void The_tree_stays_shallow_however_the_colliders_arrive(string order)
    {
        const int count = 1024;
        var colliders = Colliders(count);
        var random = new Random(5);
        var tree = new ColliderTree();
        for (int i = 0; i < count; i++)
        {
            var min = order switch
            {
                "in a row" => new Vector3(i * 2f, 0f, 0f),
                "on a grid" => new Vector3(i % 32 * 2f, 0f, i / 32 * 2f),
                _ => new Vector3(random.NextSingle() * 300f, 0f, random.NextSingle() * 300f),
            };
            tree.Add(colliders[i], new Bounds(min, min + Vector3.One));
        }

        tree.Validate();
        // A list would be 1023 deep; a perfectly balanced tree is 10.
        Assert.InRange(tree.Height, 10, 24);
    }

    [Fact]
    public void A_leaf_moving_inside_its_loose_box_stays_put_and_one_leaving_it_is_put_back_reaching_ahead()
    {
        var c = Colliders(1)[0];
        var tree = new ColliderTree();
        var box = new Bounds(Vector3.Zero, Vector3.One);
        int leaf = tree.Add(c, box);

        // A new leaf is tight: any move puts it back, with the slack and the lead.
        var step = new Vector3(0.1f, 0f, 0f);
        box = new Bounds(box.Min + step, box.Max + step);
        Assert.True(tree.Move(leaf, box, step));
        var node = tree.Nodes[leaf];
        // Slack goes on both sides, the lead only on the side the step points to.
        Assert.Equal(box.Max.X + ColliderTree.Margin + step.X * ColliderTree.Lead, node.Max.X, 4);
        Assert.Equal(box.Min.X - ColliderTree.Margin, node.Min.X, 4);

        // Moving on the same way it stays put until it passes the end of its box (seven more steps).
        int putBack = 0;
        for (int i = 0; i < 10; i++)
        {
            box = new Bounds(box.Min + step, box.Max + step);
            if (tree.Move(leaf, box, step)) putBack++;
        }
        // After the one put back, the renewed reach ahead holds the steps that remain.
        Assert.Equal(1, putBack);
        tree.Validate();

        // A teleport does not stretch the box across the field.
        var jump = new Vector3(500f, 0f, 0f);
        box = new Bounds(box.Min + jump, box.Max + jump);
        Assert.True(tree.Move(leaf, box, jump));
        // The box itself is 1 wide, so the slack and lead together may add at most 3, even for a
        // step of 500.
        Assert.InRange(tree.Nodes[leaf].Max.X - tree.Nodes[leaf].Min.X, 1f, 4f);
    }
}
