using System.Globalization;
using System.Numerics;
using Plateful.Engine;
using Plateful.Game.Kitchen;
using Plateful.Game.Strings;

namespace Plateful.Game.Scenes;

/// <summary>Keyboard play: which key stands for which station, and the key caps printed on the stations.</summary>
public sealed partial class KitchenBuilder
{
    public const float CapSize = 0.42f, WideCapWidth = 0.98f;
    const float CapZ = -0.4f;

    /// <summary>Binds the keys to the stations as they stand (after their own layout) and prints each key on its
    /// station's top left corner, under one parent that the hand shows while the keyboard is in use.</summary>
    void KeyboardKeys()
    {
        var caps = Obj("KeyCaps", Vector3.Zero);
        var bindings = new List<KeyBinding>();
        void Bind(Key key, KeyStation station, SceneObject? target, Vector3 capAt, int seat = -1)
        {
            var b = new KeyBinding(key, station, target, seat);
            b.Cap = KeyCap(caps, target?.Name ?? "Seat" + (seat + 1).ToString(CultureInfo.InvariantCulture), key, capAt);
            bindings.Add(b);
        }

        // Trays: the top row (or the only one) on the number keys, the second row on the letters under them,
        // each row from the left as the keys run.
        var rows = TrayRows(dispensers.Values);
        Key[][] rowKeys = { KeyboardPlay.FirstTrayRow, KeyboardPlay.SecondTrayRow };
        for (int r = 0; r < rows.Count; r++)
            for (int i = 0; i < rows[r].Count; i++)
            {
                var tray = rows[r][i];
                if (r < rowKeys.Length && i < rowKeys[r].Length) Bind(rowKeys[r][i], KeyStation.Tray, tray, CapCorner(tray, poke: 0.1f));
                else Log.Write($"Keyboard play: tray {tray.Name} has no key (more trays than keys); it is played by the pointer");
            }

        // Beside the processor rather than on it: its item lies on top.
        var pm = processor.GetRequired<Renderer>().Mesh;
        Bind(KeyboardPlay.Processor, KeyStation.Processor, processor,
            processor.Position + new Vector3(pm.BoundsMin.X - WideCapWidth / 2 - 0.04f, pm.BoundsMax.Y - CapSize / 2, 0) with { Z = CapZ });
        Bind(KeyboardPlay.Bin, KeyStation.Bin, bin, CapCorner(bin));

        int drink = 0;
        foreach (var d in world.FindAllWithTag("sideRequest"))
        {
            var side = d.GetComponent<SideRequestsController>();
            if (side == null) continue;
            if (drink >= KeyboardPlay.Drinks.Length)
            {
                Log.Write($"Keyboard play: {d.Name} has no key (more side requests than keys); it is played by the pointer");
                continue;
            }
            Bind(KeyboardPlay.Drinks[drink++], side.needsProcess ? KeyStation.Coffee : KeyStation.Drink, d, CapCorner(d));
        }

        var candy = world.FindByName("CandyStation");
        if (candy?.GetComponent<CandyController>() is { ingameCandyIcon: { } icon })
            Bind(KeyboardPlay.Candy, KeyStation.Candy, candy, CapCorner(icon));

        // Seats on the counter under each seat, left to right as the bottom letter row runs.
        for (int s = 0; s < SeatX.Length && s < KeyboardPlay.Seats.Length; s++)
            Bind(KeyboardPlay.Seats[s], KeyStation.Seat, null, new Vector3(SeatX[s], -0.3f, CapZ), s);

        caps.SetActive(KeyboardHand.keysInUse);
        var (prompt, words) = PadPrompt();
        var help = PadHelp();
        world.Create("KeyboardHand").AddComponent<KeyboardHand>(h =>
        {
            h.bindings = bindings;
            h.caps = caps;
            h.prompt = prompt;
            h.promptWords = words;
            h.padHelp = help;
        });
    }

    /// <summary>The pad's prompt over the cursor's station: the A button and what it does there, on a dark pill.
    /// Over a station, so the pointer goes through it.</summary>
    (SceneObject prompt, TextMesh words) PadPrompt()
    {
        var prompt = Obj("PadPrompt", new Vector3(0, 0, -2.2f));
        var pill = Picture("PadPromptBoard", prompt.Position + new Vector3(0.55f, 0, 0.02f), 1.6f, 0.5f, null, new Color(0.1f, 0.07f, 0.05f, 0.85f), prompt, layer: 1);
        pill.GetRequired<Renderer>().Pickable = false;
        var button = Picture("PadPromptA", prompt.Position, 0.46f, 0.46f, "ui/pad_a", parent: prompt, layer: 1);
        button.GetRequired<Renderer>().Pickable = false;
        var words = Text("PadPromptWords", prompt.Position + new Vector3(0.3f, 0, -0.02f), "", 0.3f, Color.White, prompt, TextAnchor.MiddleLeft, layer: 1);
        words.FollowsUiScale = false;
        // The pill's room right of the button.
        words.BoxWidth = 1.0f;
        prompt.SetActive(false);
        return (prompt, words);
    }

    /// <summary>What the pad's buttons do, over the counter's front (where only the kitchen's name is) for the first
    /// moments of pad play.</summary>
    SceneObject PadHelp()
    {
        var help = world.Create("PadHelp");
        help.AddComponent<UIImage>(i =>
        {
            i.Anchor = new Vector2(0.5f, 0.5f); i.Pivot = new Vector2(0.5f, 0.5f);
            i.Size = new Vector2(1040, 36); i.Tint = new Color(0.1f, 0.07f, 0.05f, 0.85f); i.CornerRadius = 14;
        });
        help.AddComponent<Frontend.OnWorldLine>(l => l.worldY = -0.25f);
        var text = world.Create("PadHelpText", help);
        text.AddComponent<UIText>(t =>
        {
            t.Fill = true; t.FontSize = 22; t.Color = Color.White;
            t.Text = Tr.T("D-pad: move   A: take or give   LB RB: rows and seats   B: back   Start: pause");
        });
        help.SetActive(false);
        return help;
    }

    /// <summary>Where a cap sits on a station: its top left corner. On a low tray it pokes a little above the
    /// edge, to hide less of what the tray holds; a taller station keeps it inside, clear of the labels above.</summary>
    static Vector3 CapCorner(SceneObject station, float capWidth = CapSize, float poke = 0)
    {
        var r = station.GetComponent<Renderer>();
        var min = r?.Mesh.BoundsMin ?? Vector3.Zero;
        var max = r?.Mesh.BoundsMax ?? Vector3.Zero;
        var p = station.Position;
        return new Vector3(p.X + min.X + capWidth / 2 - 0.06f, p.Y + max.Y - CapSize / 2 + poke, CapZ);
    }

    Renderer KeyCap(SceneObject caps, string station, Key key, Vector3 at)
    {
        string name = State.Bindings.KeyName(world, key);
        bool wide = name.Length > 1;
        var cap = Picture("KeyCap-" + station, at, wide ? WideCapWidth : CapSize, CapSize, wide ? "ui/keycap_wide" : "ui/keycap", parent: caps);
        // Printed over a station's corner: a press there is a press on the station.
        cap.GetRequired<Renderer>().Pickable = false;
        var t = Text("KeyCap-" + station + "-Key", at + new Vector3(0, 0.025f, -0.02f), name, 0.31f,
            new Color(0.17f, 0.11f, 0.07f), cap, outline: false);
        t.FollowsUiScale = false;
        return cap.GetRequired<Renderer>();
    }

    /// <summary>The trays in rows by height (to two decimals), the top row first, each row from the left; trays level
    /// with each other keep the order they came in. Loops, not a grouping query: the kitchen's build runs it once, and
    /// the query's code over numbers is not in the precompiled image (compiled unoptimised at every start).</summary>
    static List<List<SceneObject>> TrayRows(Dictionary<int, SceneObject>.ValueCollection trays)
    {
        var heights = new List<float>();
        var rows = new List<List<SceneObject>>();
        foreach (var t in trays)
        {
            float y = MathF.Round(t.Position.Y, 2);
            int row = heights.IndexOf(y);
            if (row < 0) { heights.Add(y); rows.Add(new List<SceneObject>()); row = rows.Count - 1; }
            rows[row].Add(t);
        }
        // Few rows of few trays: a stable insertion sort of each.
        for (int i = 1; i < rows.Count; i++)
            for (int j = i; j > 0 && heights[j].CompareTo(heights[j - 1]) > 0; j--)
            {
                (heights[j], heights[j - 1]) = (heights[j - 1], heights[j]);
                (rows[j], rows[j - 1]) = (rows[j - 1], rows[j]);
            }
        foreach (var row in rows)
            for (int i = 1; i < row.Count; i++)
                for (int j = i; j > 0 && row[j].Position.X.CompareTo(row[j - 1].Position.X) < 0; j--)
                    (row[j], row[j - 1]) = (row[j - 1], row[j]);
        return rows;
    }
}
