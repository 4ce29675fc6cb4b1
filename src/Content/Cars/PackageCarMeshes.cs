/*
 * Builds the meshes and paint of the package cars from the figures in PackageCarModels.All and
 * registers them in the content library. Create makes four boxes the models share, then shapes
 * each model's body, glasshouse, wheels, bumper and, where it has one, load bed. The name methods
 * are the keys: TrafficCarBuilder looks a mesh up with the same method that named it here, so
 * Create has to run before that and model names must differ.
 */
using System.Numerics;
using CityDrive.Content.Looks;
using CityDrive.Engine.Rendering;

namespace CityDrive.Content.Cars;

/// <summary>The meshes and paint of each vehicle-package car model, registered by name in the content library.</summary>
public static class PackageCarMeshes
{
    public static string Body(PackageCarModel m) => $"{m.name} Body";
    public static string Glass(PackageCarModel m) => $"{m.name} Glass";

    /// <summary>The same body in one panel a face, for cars that never dent (the traffic): a tenth of the triangles.</summary>
    public static string UndentedBody(PackageCarModel m) => $"{m.name} Undented Body";
    public static string Roof(PackageCarModel m) => $"{m.name} Roof";
    public static string Bumper(PackageCarModel m) => $"{m.name} Bumper";
    public static string Pillar(PackageCarModel m) => $"{m.name} Pillar";
    public static string Tyre(PackageCarModel m) => $"{m.name} Tyre";
    public static string Hub(PackageCarModel m) => $"{m.name} Hub";
    public static string BedSide(PackageCarModel m) => $"{m.name} Bed Side";
    public static string Tailgate(PackageCarModel m) => $"{m.name} Tailgate";
    public static string Paint(PackageCarModel m) => $"{m.name} Paint";

    /// <summary>Small parts every model shares.</summary>
    public const string Lamp = "Car Lamp", Grille = "Car Grille", Mirror = "Car Mirror", Plate = "Number Plate";

    internal static void Create(ContentLibrary lib)
    {
        lib.Box(Lamp, new Vector3(0.34f, 0.12f, 0.05f));
        lib.Box(Grille, new Vector3(0.9f, 0.16f, 0.04f));
        lib.Box(Mirror, new Vector3(0.16f, 0.11f, 0.08f));
        lib.Box(Plate, new Vector3(0.52f, 0.12f, 0.02f));
        foreach (PackageCarModel m in PackageCarModels.All)
        {
            // The profile runs front to rear, so its first X is the nose and its last the tail.
            // The extra axles go in too, so that the truck's drawn wheels get arches.
            Vector2[] bottom = CarShapes.ArchedBottom(m.profile[0].X, m.profile[^1].X, m.bodyBottom, m.wheelRadius, [m.frontAxle, m.rearAxle, .. m.extraAxles]);
            lib.Add(CarShapes.Body(Body(m), m.profile, bottom, m.bodyWidth, m.bevel));
            lib.Add(CarShapes.Body(UndentedBody(m), m.profile, bottom, m.bodyWidth, m.bevel, cell: float.PositiveInfinity));
            lib.Add(CarShapes.Loft(Glass(m), m.glassLower, m.glassUpper));
            var (front, rear, y, width) = m.glassUpper;
            // Starts 1 cm below the glass top and overhangs it, so no gap shows, then narrows to
            // the height roofHeight reports: 1.47 over the hatchback's 1.42.
            lib.Add(CarShapes.Loft(Roof(m), (front + 0.03f, rear - 0.03f, y - 0.01f, width + 0.04f), (front - 0.05f, rear + 0.05f, y + 0.05f, width - 0.08f)));
            // The pillar between the front and rear side windows: a painted band through the glasshouse.
            var lower = m.glassLower;
            // Each middle is taken at its own height, so the pillar leans with the glass: z -0.44
            // below and -0.84 above on the hatchback.
            float lowerMiddle = (lower.front + lower.rear) / 2f, upperMiddle = (front + rear) / 2f;
            lib.Add(CarShapes.Loft(Pillar(m), (lowerMiddle + 0.07f, lowerMiddle - 0.07f, lower.y, lower.width + 0.02f),
                (upperMiddle + 0.07f, upperMiddle - 0.07f, y, width + 0.02f)));
            lib.Box(Bumper(m), new Vector3(m.bodyWidth + 0.04f, 0.18f, 0.14f));
            lib.Add(Primitives.Cylinder(m.wheelRadius, m.wheelWidth, 24, Tyre(m)));
            lib.Add(Primitives.Cylinder(m.wheelRadius * 0.62f, m.wheelWidth + 0.02f, 10, Hub(m)));
            if (m.bedFrom is float bed)
            {
                // For the pickup -0.02 - (-2.65) = 2.63 m. A model without bedFrom gets neither
                // bed mesh, so test it before looking them up.
                float bedLength = bed - m.profile[^1].X;
                lib.Box(BedSide(m), new Vector3(0.07f, m.bedWallHeight, bedLength));
                lib.Box(Tailgate(m), new Vector3(m.bodyWidth, m.bedWallHeight, 0.07f));
            }
            lib.AddMaterial(new Material(Paint(m)) { color = m.paint, reflectivity = Palette.Paint });
        }
    }
}
