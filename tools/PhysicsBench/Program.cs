using System.Diagnostics;
using System.Numerics;
using Trakora.Engine;
using Trakora.Engine.Testing;
using Trakora.Engine.Vehicles;

// Physics step cost with a driven truck and N other moving bodies, and the truck's driving figures.
// Usage: dotnet run -c Release --project tools/PhysicsBench [bodies] [steps]
int bodies = args.Length > 0 ? int.Parse(args[0]) : 60;
int steps = args.Length > 1 ? int.Parse(args[1]) : 1500;

using var host = EngineTestHost.Start(rethrow: false);
var ground = new SceneObject("ground");
ground.Transform.Position = new Vector3(0, -0.5f, 0);
ground.AddComponent<BoxCollider>().Size = new Vector3(4000, 1, 4000);

CarController MakeTruck(Vector3 at)
{
    var o = new SceneObject("truck");
    o.Transform.Position = at;
    var box = o.AddComponent<BoxCollider>();
    box.Size = new Vector3(2.5f, 1.6f, 8f);
    box.Center = new Vector3(0, 1.5f, 0);
    var rb = o.AddComponent<Rigidbody>();
    rb.Mass = 10000;
    rb.CenterOfMass = new Vector3(0, 0.9f, 0);
    var car = o.AddComponent<CarController>();
    foreach (var (x, z, front) in new[] { (-1.1f, 2.8f, true), (1.1f, 2.8f, true), (-1.1f, -2.8f, false), (1.1f, -2.8f, false) })
        car.Wheels.Add(new WheelSetup { LocalPosition = new Vector3(x, 0.9f, z), Radius = 0.5f, SuspensionTravel = 0.35f, Steer = front, Drive = !front, Handbrake = !front });
    return car;
}

// Driving figures.
var truck = MakeTruck(new Vector3(0, 0.2f, 0));
host.Seconds(1.5);
truck.ThrottleInput = 1;
double t = 0;
while (truck.Speed < 60 && t < 90) { host.Frame(0.02); t += 0.02; }
Console.WriteLine($"0-60 km/h: {t:0.0} s (gear {truck.CurrentGear})");
truck.ThrottleInput = 0; truck.BrakeInput = 1;
var from = truck.Transform.Position;
while (truck.Speed > 0.5f) host.Frame(0.02);
Console.WriteLine($"60-0 km/h braking distance: {Vector3.Distance(from, truck.Transform.Position):0.0} m");
truck.BrakeInput = 0;
EngineObject.DestroyImmediate(truck.SceneObject);

// Step cost: the truck driving in circles among awake bodies.
truck = MakeTruck(new Vector3(0, 0.2f, 0));
var rng = new Random(1);
var movers = new List<Rigidbody>();
for (int i = 0; i < bodies; i++)
{
    var o = new SceneObject("car" + i);
    o.Transform.Position = new Vector3(rng.Next(-200, 200), 1, rng.Next(-200, 200));
    o.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.2f);
    var rb = o.AddComponent<Rigidbody>();
    rb.Mass = 1200;
    movers.Add(rb);
}
host.Seconds(1);
truck.ThrottleInput = 0.6f; truck.SteerInput = 0.3f;
var samples = new double[steps];
var sw = new Stopwatch();
for (int i = 0; i < steps; i++)
{
    foreach (var m in movers) if (m.Velocity.LengthSquared() < 4) m.Velocity = new Vector3(rng.Next(-8, 9), 0, rng.Next(-8, 9));
    sw.Restart();
    host.Frame(0.02);
    samples[i] = sw.Elapsed.TotalMilliseconds;
}
Array.Sort(samples);
Console.WriteLine($"frame with one 0.02 s physics step, truck + {bodies} awake bodies: median {samples[steps / 2]:0.000} ms, p99 {samples[(int)(steps * 0.99)]:0.000} ms");
