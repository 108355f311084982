namespace Trakora.Foundation.State;

/// <summary>The current game mode: freight jobs with a truck, or free driving with a private car.</summary>
public enum GameMode
{
    Truck = 0,
    Car = 1,
}
