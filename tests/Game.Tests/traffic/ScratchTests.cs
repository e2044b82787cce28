/*
 * Drives the city for 300 simulated seconds and writes a report of traffic trouble to the test
 * output. It asserts nothing, so it fails only on an exception. Spy components note hard contacts
 * between traffic vehicles in a shared static list, while the loop itself times how long each
 * vehicle stands still.
 */
using System.Numerics;
using Content.City;
using Engine;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Game.Traffic;
using Xunit.Abstractions;

namespace Game.Tests.Traffic;

public sealed class Spy : Component
{
    public static List<string> Lines = new();
    protected override void OnContactBegin(Collision c)
    {
        var me = GetComponent<AIVehicle>()!;
        if (c.Collider.Transform.Root.GameObject.GetComponent<AIVehicle>() is not { } o) return;
        if (me.vehicleStatus != VehicleStatus.AI || o.vehicleStatus != VehicleStatus.AI) return;
        float v = c.RelativeVelocity.Length();
        // Both vehicles of a contact carry a Spy, so the hash comparison lets one of the two write
        // the line. Contacts below 3 m/s are left out.
        if (v < 3f || me.GetHashCode() > o.GetHashCode()) return;
        Lines.Add($"t {Time.Time:0.0} v {v:0.0} at {Transform.Position} | A {S(me)} | B {S(o)}");
    }
    public static string S(AIVehicle v) => $"fwd {v.Transform.Forward.X:0.0},{v.Transform.Forward.Z:0.0} spd {v.vehicleSpeed:0} cur {v.currentNode?.Name}@{v.currentNode?.Transform.Position.X:0},{v.currentNode?.Transform.Position.Z:0} next {v.nextNode?.Name} rear {v.RearGear} st {v.stopTimer:0.0} cl {v.claimedJunction is not null} y {v.yielding} q {v.queued} f {v.following} ts {v.trafficStop} bike {v.GetComponent<BikeControl>() is not null} acc {v.AIAccel:0.00} br {v.AIBrake}";
}

[Collection(VehicleStatics.Name)]
public class ScratchTests(ITestOutputHelper o)
{
    [Fact]
    public void Scratch()
    {
        using var rt = new Runtime();
        rt.Input.Backend = new ScriptedInputBackend();
        var city = CityScene.Build(rt, 2, 30);
        var census = CityScene.AddCensus(rt, city);
        Spy.Lines.Clear();
        var still = new Dictionary<AIVehicle, float>();
        int dumped = 0;
        for (int s = 0; s < 300 * 50; s++)
        {
            rt.Frame(0.02f);
            foreach (var v in city.Manager.vehicles)
            {
                // Checked each frame, because vehicles can join the list while the run goes on.
                if (v.GetComponent<Spy>() is null) v.AddComponent<Spy>();
                if (v.vehicleStatus != VehicleStatus.AI) continue;
                bool st = v.GetComponent<Rigidbody>()!.Velocity.Length() < 0.5f && !TrafficCensus.Held(v);
                // Sums standing time per vehicle in frame steps; moving, or being held according
                // to TrafficCensus, sets it back to 0.
                still[v] = st ? still.GetValueOrDefault(v) + 0.02f : 0f;
                // The window is about one 0.02 s frame wide, so a standstill is reported around
                // its 30th second and not on every frame after; dumped caps the report at 25
                // lines.
                if (still[v] > 30f && still[v] < 30.021f && dumped++ < 25)
                    o.WriteLine($"W t {s * 0.02f:0} at {v.Transform.Position} {Spy.S(v)} stuck {v.stuckTime:0} ft {v.followTime:0} wait {v.waitingTime:0.0} rb {v.rearBlocked} ht {v.hittingTimer:0.0} dist {Vector3.Distance(v.Transform.Position, city.Player.Transform.Position):0}");
            }
        }
        foreach (var l in Spy.Lines.Take(10)) o.WriteLine(l);
        o.WriteLine($"off {census.OffRoadShare} hard {census.hardContacts}");
    }
}
