using System.Numerics;
using Corsa.Game.Assets;
using Corsa.Game.Run;
using Corsa.Game.Track;

namespace Corsa.Game.Scenes;

/// <summary>
/// The track pieces the spawners copy: obstacle rows with their score gate, and coin groups.
/// A row is written as six cells across the track, left to right (x = -2.5 .. 2.5):
/// '#' a block, '^' a block that rises out of the track as the avatar comes near, '*' an explosive barrel, '.' free.
/// Several rows in one piece are separated by '|' and stand <see cref="RowSpacing"/> apart.
/// </summary>
public static class Templates
{
    public const int Cells = 6;
    public const float CellWidth = 1f;
    public const float TrackHalfWidth = Cells * CellWidth / 2f;
    public const float BlockHeight = 1.2f;
    public const float RowSpacing = 9f;
    /// <summary>Where the score gate stands behind the last row of a piece.</summary>
    public const float GateBehindRow = 1.6f;
    /// <summary>A rising block starts with its top this far under the track surface.</summary>
    public const float RiserDepth = 0.1f;
    /// <summary>Later coin groups are placed this high (the spawner's rule); coins hang down to the avatar.</summary>
    public const float CoinGroupHeight = 3f;
    public const float CoinHeight = 0.6f;
    public const float CoinXHeight = 0.8f;

    /// <summary>Centre x of cell <paramref name="i"/>.</summary>
    public static float CellX(int i) => -TrackHalfWidth + (i + 0.5f) * CellWidth;

    /// <summary>The rows of a piece as the avatar meets them, risers counted as blocks.</summary>
    public static string[] FinalRows(string layout) => layout.Replace('^', '#').Split('|');

    /// <summary>The widest run of free cells in a row.</summary>
    public static int WidestGap(string row)
    {
        int best = 0, run = 0;
        foreach (var c in row)
        {
            run = c == '.' ? run + 1 : 0;
            best = Math.Max(best, run);
        }
        return best;
    }

    // ---- obstacle rows ----

    /// <summary>An obstacle piece: blocks tagged "Bloc", a "Score" gate across the track behind the last row,
    /// and the despawner that removes the piece once it is behind the avatar.</summary>
    public static GameObject Row(string layout, Materials m, PowerupTemplates? hazards = null)
    {
        var rows = layout.Split('|');
        foreach (var r in rows)
            if (r.Length != Cells) throw new ArgumentException($"row '{r}' of '{layout}' must have {Cells} cells");

        var root = new GameObject("Row " + layout) { pooled = true };
        root.AddComponent<DestroyScript>();
        GameObject? marker = null;

        for (int k = 0; k < rows.Length; k++)
        {
            string row = rows[k];
            float z = k * RowSpacing;
            for (int i = 0; i < Cells;)
            {
                char c = row[i];
                if (c == '.') { i++; continue; }
                if (c == '*')
                {
                    if (hazards is null) throw new ArgumentException($"'{layout}' has an explosive but no hazards to make it from");
                    hazards.Explosive(root.transform, CellX(i), z);
                    i++;
                    continue;
                }
                int j = i;
                while (j < Cells && row[j] == c) j++;
                int n = j - i;
                float x = (CellX(i) + CellX(j - 1)) / 2f;
                if (c == '#') Block(root.transform, x, z, n, m);
                else if (c == '^')
                {
                    // Risers of one row share a marker; a later row gets its own.
                    if (marker is null || Math.Abs(marker.transform.localPosition.Z - z) > 0.01f)
                        marker = Shapes.Node(root.transform, "RiseMarker", new Vector3(0f, 0f, z));
                    Riser(root.transform, x, z, n, m, marker);
                }
                else throw new ArgumentException($"unknown cell '{c}' in '{layout}'");
                i = j;
            }
        }

        var gate = Shapes.Node(root.transform, "ScoreGate",
            new Vector3(0f, 1.5f, (rows.Length - 1) * RowSpacing + GateBehindRow), tag: "Score");
        gate.transform.localScale = new Vector3(Cells * CellWidth, 3f, 0.4f);
        Shapes.Box(gate, trigger: true);
        return root;
    }

    static void Block(Transform root, float x, float z, int cells, Materials m)
    {
        var block = LiddedBlock(root, x, BlockHeight / 2f, z, cells, m.Obstacle, m);
        // Where the block stands, the track darkens a little around it.
        Shapes.Solid(block.transform, "Footprint", Meshes.Cube, m.ShadowRing, new Vector3(0f, -0.5f + 0.01f / BlockHeight, 0f), new Vector3(1.12f, 0.004f, 1.5f));
    }

    static void Riser(Transform root, float x, float z, int cells, Materials m, GameObject marker)
    {
        // A glowing hatch on the track tells where the block will come up.
        Shapes.Solid(root, "RiserHatch", Meshes.Cube, m.Riser,
            new Vector3(x, 0.012f, z), new Vector3(cells * CellWidth - 0.12f, 0.02f, 0.95f));
        var block = LiddedBlock(root, x, -BlockHeight / 2f - RiserDepth, z, cells, m.Riser, m);
        block.AddComponent<upBloc>().digitalOb = marker;
    }

    /// <summary>A "Bloc" trigger <paramref name="cells"/> wide, centred at (x, y, z).</summary>
    static GameObject LiddedBlock(Transform root, float x, float y, float z, int cells, Material body, Materials m)
    {
        var block = Shapes.Solid(root, "Bloc", Meshes.Cube, body,
            new Vector3(x, y, z), new Vector3(cells * CellWidth - 0.06f, BlockHeight, 1f));
        block.tag = "Bloc";
        Shapes.Box(block, trigger: true);
        // A bright lid makes the block's top edge read from far away.
        Shapes.Solid(block.transform, "Lid", Meshes.Cube, m.ObstacleTop, new Vector3(0f, 0.5f, 0f), new Vector3(1.01f, 0.07f, 1.01f));
        return block;
    }

    // ---- coins ----

    /// <summary>A group of plain coins at the given (x, z) offsets.</summary>
    public static GameObject CoinGroup(string name, Materials m, params Vector2[] coins)
    {
        var root = new GameObject("Coins " + name) { pooled = true };
        root.AddComponent<DestroyScript>();
        foreach (var c in coins) Coin(root.transform, c.X, c.Y, m);
        return root;
    }

    /// <summary>One ten-coin gem.</summary>
    public static GameObject CoinXGroup(string name, Materials m, float x)
    {
        var root = new GameObject("CoinX " + name) { pooled = true };
        root.AddComponent<DestroyScript>();
        var coin = Shapes.Node(root.transform, "CoinX", new Vector3(x, CoinXHeight - CoinGroupHeight, 4f), tag: "CoinX");
        Shapes.Ball(coin, trigger: true, radius: 0.6f);
        coin.AddComponent<CoinDestroyScript>();
        var spinner = Spinner(coin.transform);
        Shapes.Solid(spinner.transform, "Gem", Meshes.Gem, m.CoinX, Vector3.Zero, new Vector3(1.1f, 1.3f, 1.1f), Mathf.Euler(90f, 0f, 0f));
        BlobShadow(coin.transform, CoinXHeight, 0.9f, m);
        return root;
    }

    static void Coin(Transform root, float x, float z, Materials m)
    {
        var coin = Shapes.Node(root, "Coin", new Vector3(x, CoinHeight - CoinGroupHeight, z), tag: "Coin");
        Shapes.Ball(coin, trigger: true, radius: 0.45f);
        coin.AddComponent<CoinDestroyScript>();
        var spinner = Spinner(coin.transform);
        // A disc facing the run that spins about the vertical: a coin flipping in the air.
        Shapes.Solid(spinner.transform, "Face", Meshes.Cylinder, m.Coin, Vector3.Zero, new Vector3(0.72f, 0.05f, 0.72f));
        BlobShadow(coin.transform, CoinHeight, 0.6f, m);
    }

    /// <summary>A soft round shadow on the track under something <paramref name="height"/> above it: a dark disc
    /// inside a wider, lighter one, just above the track so the two never flicker into it.</summary>
    public static void BlobShadow(Transform over, float height, float width, Materials m)
    {
        Shapes.Solid(over, "ShadowRing", Meshes.Cylinder, m.ShadowRing, new Vector3(0f, -height + 0.012f, 0f), new Vector3(width * 1.35f, 0.004f, width * 1.35f));
        Shapes.Solid(over, "Shadow", Meshes.Cylinder, m.Shadow, new Vector3(0f, -height + 0.02f, 0f), new Vector3(width, 0.004f, width));
    }

    /// <summary>An object whose own z axis points up, so that <see cref="Rotate"/> turns it about the vertical.</summary>
    static GameObject Spinner(Transform coin)
    {
        var spinner = Shapes.Node(coin, "Spin", Vector3.Zero);
        spinner.transform.localRotation = Mathf.Euler(-90f, 0f, 0f);
        spinner.AddComponent<Rotate>();
        return spinner;
    }

    /// <summary>The coin groups every level shares: lines, diagonals, zigzags, and a rarer ten-coin gem.</summary>
    public static List<GameObject> CoinGroups(Materials m, int level)
    {
        var list = new List<GameObject>
        {
            CoinGroup("left", m, new(-2f, 0f), new(-2f, 2.5f), new(-2f, 5f), new(-2f, 7.5f)),
            CoinGroup("middle", m, new(0f, 0f), new(0f, 2.5f), new(0f, 5f), new(0f, 7.5f)),
            CoinGroup("right", m, new(2f, 0f), new(2f, 2.5f), new(2f, 5f), new(2f, 7.5f)),
            CoinGroup("slash", m, new(-2f, 0f), new(-0.67f, 2.5f), new(0.67f, 5f), new(2f, 7.5f)),
            CoinGroup("backslash", m, new(2f, 0f), new(0.67f, 2.5f), new(-0.67f, 5f), new(-2f, 7.5f)),
            CoinGroup("pair", m, new(-1.5f, 0f), new(1.5f, 0f), new(-1.5f, 3f), new(1.5f, 3f)),
        };
        if (level >= 3) list.Add(CoinGroup("zigzag", m, new(-1.5f, 0f), new(1.5f, 2.5f), new(-1.5f, 5f), new(1.5f, 7.5f)));
        // One piece in seven (or eight) is a gem worth ten; its lane moves from level to level.
        list.Add(CoinXGroup("gem", m, (level % 3 - 1) * 2f));
        return list;
    }
}
