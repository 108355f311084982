/// <summary>The project's physics layers by number.</summary>
public static class LayerEnum
{
    public enum ELayer
    {
        Default = 0,
        TransparentFX = 1,
        IgnoreRaycast = 2,
        EMPTY3 = 3,
        Water = 4,
        UI = 5,
        EMPTY6 = 6,
        EMPTY7 = 7,
        PostProcessing = 8,
        VehiclePhysics = 9,
        Road = 10,
        Minimap = 11,
        A = 12,
        B = 13,
        C = 14,
        TrafficCar = 15,
        people = 16,
        car = 17,
        semaphore = 18,
        player = 19,
        AirWall = 20,
        PlayerTrigger = 21,
    }

    /// <summary>The mask bit of a layer: 1 shifted left by the layer number mod 32.</summary>
    public static int Bit(int layer) => 1 << (layer & 31);

    public static int Bit(ELayer layer) => Bit((int)layer);

    /// <summary>The mask of every given layer (0 for none).</summary>
    public static int Bits(params ELayer[] layers)
    {
        int mask = 0;
        foreach (var layer in layers) mask |= Bit(layer);
        return mask;
    }

    public static int Bits(params int[] layers)
    {
        int mask = 0;
        foreach (var layer in layers) mask |= Bit(layer);
        return mask;
    }
}
