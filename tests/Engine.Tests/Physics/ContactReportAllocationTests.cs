using System.Numerics;

namespace FruitVolley.Engine.Tests.Physics;

public class ContactReportAllocationTests
{
    /// <summary>Reads each contact as a game handler would, keeping nothing.</summary>
    sealed class Reader : Component
    {
        public int Enters, Stays, Points;
        protected internal override void OnContactEnter(Contact c) { Enters++; Points += c.Points.Count; }
        protected internal override void OnContactStay(Contact c) { Stays++; Points += c.Points.Count; }
    }

    // A step that hands out more contacts than any before (a heap that shifts) must not grow anything of ours.
    [Fact]
    public void More_contacts_in_a_step_than_ever_before_allocate_nothing_in_the_report_layer()
    {
        long fewest = long.MaxValue;
        int enters = 0, stays = 0, points = 0;
        // Fresh worlds, fewest bytes: the first pays for compiling the code.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            using var w = new World();
            w.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
            // Plain balls resting first: their enter reports size the report list, they rent no contacts.
            for (int i = 0; i < 16; i++) w.Ball($"Plain{i}", new Vector3(-20 + i * 2.5f, 0.55f, -10));
            var readers = new List<Reader>();
            for (int i = 0; i < 12; i++)
                readers.Add(w.Ball($"Read{i}", new Vector3(-15 + i * 2.5f, 3f, 10)).AddComponent<Reader>());
            w.Steps(10);
            Assert.All(readers, r => Assert.Equal(0, r.Enters));
            long before = w.Physics.LayerAllocatedBytes;
            w.Steps(120);
            fewest = Math.Min(fewest, w.Physics.LayerAllocatedBytes - before);
            enters = readers.Sum(r => r.Enters);
            stays = readers.Sum(r => r.Stays);
            points = readers.Sum(r => r.Points);
        }
        Assert.Equal(12, enters);
        Assert.True(stays > 12, $"{stays} stays");
        Assert.True(points >= enters + stays, $"{points} points");
        Assert.Equal(0, fewest);
    }
}
