/*
 * Tests when colliders report the start and end of a contact, and how bodies move. Box builds an
 * object with a collider, an optional kinematic body and a ContactNoter, which writes the messages
 * it gets to the journal. Boxes are one unit wide, so two of them side by side overlap when their
 * centres are less than 1 apart. Tests place boxes, let time pass and compare the lines through
 * Text, which drops the frame numbers because the exact frame is not the point.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Tests.Hosting;

namespace Engine.Tests.Physics2D;

public sealed class ContactTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class ContactNoter : Behaviour
    {
        /// <summary>
        /// The collision is seen from the receiver: SceneObject and Tag belong to the other object,
        /// while OtherCollider is the receiver's own. Main meeting Exit therefore notes "Main enter
        /// Exit tagged Exit, own Main".
        /// </summary>
        protected internal override void OnCollisionEnter2D(Collision2D collision)
            => Journal.Current.Add($"{Name} enter {collision.SceneObject.Name} tagged {collision.Tag}, own {collision.OtherCollider.Name}");

        protected internal override void OnCollisionExit2D(Collision2D collision)
            => Journal.Current.Add($"{Name} exit {collision.SceneObject.Name}");
    }

    private static SceneObject Box(string name, Vector2 position, bool body, string tag = "Untagged")
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.Position = new Vector3(position, 0);
        obj.AddComponent<BoxCollider2D>();
        if (body)
        {
            var rb = obj.AddComponent<Rigidbody2D>();
            // Kinematic, so gravity leaves the box where the test puts it and it moves only by its
            // velocity or a new position.
            rb.BodyType = RigidbodyType2D.Kinematic;
        }
        obj.AddComponent<ContactNoter>();
        return obj;
    }

    /// <summary>
    /// Cuts after the first colon, so "3:A exit B" becomes "A exit B".
    /// </summary>
    private static string[] Text(IEnumerable<string> lines) => lines.Select(l => l[(l.IndexOf(':') + 1)..]).ToArray();

    [Fact]
    public void A_contact_is_reported_once_when_it_begins_and_once_when_it_ends()
    {
        var block = Box("Main", new Vector2(0, 0), body: true, tag: "Main Block");
        Box("Exit", new Vector2(0.5f, 0), body: false, tag: "Exit");

        _engine.Host.StepSeconds(1);
        // Moves the block 4.5 units from Exit, far out of reach. The later position (0.5, 0.5)
        // overlaps Exit again and must count as a new contact.
        block.Transform.Position = new Vector3(5, 0, 0);
        _engine.Host.StepSeconds(1);
        block.Transform.Position = new Vector3(0.5f, 0.5f, 0);
        _engine.Host.StepSeconds(1);

        // A second of overlap adds no further lines: each beginning or end gives one line per
        // side, the body's first.
        Assert.Equal([
            "Main enter Exit tagged Exit, own Main", "Exit enter Main tagged Main Block, own Exit",
            "Main exit Exit", "Exit exit Main",
            "Main enter Exit tagged Exit, own Main", "Exit enter Main tagged Main Block, own Exit",
        ], Text(_engine.Journal.Lines));
    }

    /// <summary>
    /// Two reports mean one contact, heard by both sides. At distance 1 the edges merely touch and
    /// nothing is reported, at 0.99 they overlap; without a body even overlapping boxes stay
    /// silent.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0.5f, 0)]
    [InlineData(true, false, 1f, 0)]
    [InlineData(true, true, 0.5f, 2)]
    [InlineData(true, false, 0.99f, 2)]
    public void Only_overlapping_pairs_with_a_body_make_contact(bool bodyA, bool bodyB, float distance, int reports)
    {
        Box("A", Vector2.Zero, bodyA);
        Box("B", new Vector2(distance, 0), bodyB);

        _engine.Step(5);

        Assert.Equal(reports, _engine.Journal.Lines.Count);
    }

    [Fact]
    public void A_moving_body_meets_a_collider_in_a_fixed_step()
    {
        var mover = Box("Mover", new Vector2(-3, 0), body: true);
        mover.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(5, 0);
        Box("Wall", Vector2.Zero, body: false);

        // Contact begins at x = -1, after 2 units or 0.4 s. After 0.35 s the mover is at -1.25,
        // still clear; after 0.45 s it is at -0.75 and overlaps.
        _engine.Host.StepSeconds(0.35f);
        Assert.Empty(_engine.Journal.Lines);
        _engine.Host.StepSeconds(0.1f);

        Assert.Equal(["Mover enter Wall tagged Untagged, own Mover", "Wall enter Mover tagged Untagged, own Wall"], Text(_engine.Journal.Lines));
    }

    [Fact]
    public void The_survivor_hears_the_end_of_a_contact_with_a_destroyed_object()
    {
        Box("A", Vector2.Zero, body: true);
        var b = Box("B", new Vector2(0.5f, 0), body: false);
        _engine.Step(3);

        // The destroyed object gets no exit message itself, so the end of the contact adds one
        // line instead of two.
        SceneObject.Destroy(b);
        _engine.Step(3);

        Assert.Equal(["A enter B tagged Untagged, own A", "B enter A tagged Untagged, own B", "A exit B"], Text(_engine.Journal.Lines));
    }

    [Fact]
    public void Dynamic_bodies_fall_with_gravity_and_kinematic_ones_only_by_velocity()
    {
        var dynamicBody = new SceneObject("D").AddComponent<Rigidbody2D>();
        var kinematic = new SceneObject("K").AddComponent<Rigidbody2D>();
        kinematic.BodyType = RigidbodyType2D.Kinematic;
        kinematic.Velocity = new Vector2(1, 0);

        _engine.Host.StepSeconds(1);

        // Free fall at 9.81 covers about 4.9 units in a second; the range leaves room for the
        // error of moving in steps.
        Assert.InRange(dynamicBody.Transform.Position.Y, -5.2f, -4.7f);
        Assert.Equal(1f, kinematic.Transform.Position.X, 3);
        Assert.Equal(0f, kinematic.Transform.Position.Y);
    }

    private sealed class HideOnContact : Behaviour
    {
        protected internal override void OnCollisionEnter2D(Collision2D collision) => collision.SceneObject.SetActive(false);
    }

    [Fact]
    public void A_contact_callback_may_switch_colliders_off()
    {
        var a = Box("A", Vector2.Zero, body: true);
        // Added after the ContactNoter, so the enter line is written before the other object is
        // switched off.
        a.AddComponent<HideOnContact>();
        var b = Box("B", new Vector2(0.5f, 0), body: false);
        Box("C", new Vector2(-0.5f, 0), body: false);

        // With frames of 0.02 s one step is enough to find the contacts and the next one to end
        // them.
        _engine.Host.FrameDelta = 0.02f;
        _engine.Step();

        Assert.False(b.ActiveSelf);
        // B and C are switched off inside A's callback, before their own turn, so they note
        // nothing. The contact with C must still be reported after B has gone.
        Assert.Equal(["A enter B tagged Untagged, own A", "A enter C tagged Untagged, own A"], Text(_engine.Journal.Lines));
        _engine.Step();
        // Skips the two enter lines already checked.
        Assert.Equal(["A exit B", "A exit C"], Text(_engine.Journal.Lines.Skip(2)));
        Assert.Empty(_engine.Errors);
    }
}
