using System.Numerics;
using Moto.Engine.Maths;
using static Moto.Content.Kit.Pixels;

namespace Moto.Content.Bikes;

/// <summary>How a bike rides: the values its controller and body are set up with.</summary>
public sealed record BikeTuning(
    float Mass,
    Vector3 Inertia,
    float Grip,
    float WheelMass,
    float EnginePower,
    float BoostPower,
    Vector3 RidingCentre,
    float EngineBrake,
    float UprightForce,
    float AirLevelling,
    float LockAtSpeed);

/// <summary>
/// The paint of a bike and the kit of its rider: body, number plate, rims, fork lowers, suit and helmet.
/// </summary>
public sealed record Livery(
    int Number,
    Color Paint,
    Color Stripe,
    Color Plate,
    Color Digits,
    Color Rim,
    Color Trim,
    Color Suit,
    Color SuitStripe,
    Color Helmet,
    Color HelmetStripe);

/// <summary>A bike of the garage: its tuning, its livery, the ratings the vehicle screen shows and its price.</summary>
public sealed record Bike(string Name, BikeTuning Tuning, Livery Livery, float Speed, float Brakes, float RoadGrip, int Price);

/// <summary>
/// The bikes of the garage. They share one tuning (the ride does not read the choice) and differ by
/// livery; the ratings and prices rise together, the last bike costing about a dozen levels of coins.
/// </summary>
public static class BikeCatalog
{
    // Light wheels and a stiff tyre let the engine and brakes act on the ground; the engine is turned
    // down so the back wheel grips instead of spinning; the riding centre of mass sits at ground level
    // between the wheels, so driving and braking forces do not pitch the bike into a hop. Letting off
    // rolls the bike down gently; the upright reset lifts it about half a metre; in the air it swings
    // round to the slope below in about half a second. From 90 on, 60 % of the speed law's steering lock
    // turns the bike as hard as full lock, without the turn overshooting and sagging back.
    public static readonly BikeTuning Standard = new(
        Mass: 280f,
        Inertia: new Vector3(150f, 150f, 35f),
        Grip: 4f,
        WheelMass: 20f,
        EnginePower: 55f,
        BoostPower: 70f,
        RidingCentre: new Vector3(0f, -0.16f, 0f),
        EngineBrake: 120f,
        UprightForce: 100000f,
        AirLevelling: 8f,
        LockAtSpeed: 0.6f);

    public static IReadOnlyList<Bike> Bikes { get; } =
    [
        new("SCOUT", Standard, new Livery(7,
            Paint: Rgb(0xe4572e), Stripe: Rgb(0xf5f5f5), Plate: Rgb(0xf5f5f5), Digits: Rgb(0x1b1d22),
            Rim: Rgb(0x2a2c30), Trim: Rgb(0x1b1d22),
            Suit: Rgb(0x2f6fd6), SuitStripe: Rgb(0xf4f4f4), Helmet: Rgb(0xf5f5f5), HelmetStripe: Rgb(0xe4572e)),
            Speed: 52f, Brakes: 48f, RoadGrip: 55f, Price: 0),
        new("RANGER", Standard, new Livery(21,
            Paint: Rgb(0x2e9e4f), Stripe: Rgb(0x16181c), Plate: Rgb(0xf7d23e), Digits: Rgb(0x16181c),
            Rim: Rgb(0xd9a62e), Trim: Rgb(0x16181c),
            Suit: Rgb(0x1f2226), SuitStripe: Rgb(0x3fc46a), Helmet: Rgb(0x2e9e4f), HelmetStripe: Rgb(0xf7d23e)),
            Speed: 63f, Brakes: 60f, RoadGrip: 62f, Price: 100),
        new("BLIZZARD", Standard, new Livery(3,
            Paint: Rgb(0x2f8fe0), Stripe: Rgb(0xffffff), Plate: Rgb(0x12305e), Digits: Rgb(0xffffff),
            Rim: Rgb(0xe8edf2), Trim: Rgb(0x12305e),
            Suit: Rgb(0xeef3f8), SuitStripe: Rgb(0x2f8fe0), Helmet: Rgb(0x2f8fe0), HelmetStripe: Rgb(0xffffff)),
            Speed: 72f, Brakes: 70f, RoadGrip: 74f, Price: 220),
        new("VIPER", Standard, new Livery(66,
            Paint: Rgb(0x7b3fc4), Stripe: Rgb(0xb6f03c), Plate: Rgb(0x16181c), Digits: Rgb(0xb6f03c),
            Rim: Rgb(0x7b3fc4), Trim: Rgb(0xb6f03c),
            Suit: Rgb(0x4a2380), SuitStripe: Rgb(0xb6f03c), Helmet: Rgb(0x16181c), HelmetStripe: Rgb(0xb6f03c)),
            Speed: 83f, Brakes: 78f, RoadGrip: 80f, Price: 700),
        new("INFERNO", Standard, new Livery(1,
            Paint: Rgb(0xd62828), Stripe: Rgb(0xf2b632), Plate: Rgb(0xf2b632), Digits: Rgb(0x8a1010),
            Rim: Rgb(0xf2b632), Trim: Rgb(0xf2b632),
            Suit: Rgb(0xb31d1d), SuitStripe: Rgb(0xf2b632), Helmet: Rgb(0xf2b632), HelmetStripe: Rgb(0xd62828)),
            Speed: 95f, Brakes: 90f, RoadGrip: 88f, Price: 1500),
    ];

    /// <summary>The bike of a stored index ("EquipedItem"); the first bike for an index the garage does not have.</summary>
    public static Bike At(int index) => index >= 0 && index < Bikes.Count ? Bikes[index] : Bikes[0];
}
