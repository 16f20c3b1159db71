using System.Numerics;
using System.Text.Json;
using Marrowfen;
using Marrowfen.Engine;
using Marrowfen.Engine.Assets;
using Marrowfen.Engine.Graphics;
using Marrowfen.Engine.Text;
using Marrowfen.Engine.UI;
using Marrowfen.Engine.UI.Widgets;

namespace Avatar;

/// <summary>Pictures of the avatar through the real renderer, dressed from the wardrobe shipped with the content.</summary>
public static class AvatarGallery
{
    private sealed record WardrobeRow(
        int id,
        string slot,
        int gender,
        string name,
        int level = 0,
        int[]? parts = null
    );

    /// <summary>Reads the wardrobe as the catalogue, with every item owned, and loads the avatar configuration.</summary>
    public static void UseWardrobe(EngineHost host, Sex user)
    {
        host.Assets ??= new FolderAssetSource(Path.Combine(AppContext.BaseDirectory, "content"));
        var text = ResourceManager.LoadText(AvatarPath.AvatarConfigPath + "wardrobe.json") ?? "[]";
        var rows = JsonSerializer.Deserialize<List<WardrobeRow>>(text) ?? [];
        AvatarCatalogue.Use(
            rows.Select(r => new AvatarCatalogueEntry(
                r.id,
                (int)Enum.Parse<ProductType>(r.slot),
                r.gender,
                r.parts ?? [],
                AvatarCatalogueEntry.TypeFree,
                r.level
            ))
        );
        AvatarConfigStorage.AllResourcesFetched = () => true;
        AvatarConfigStorage.LoadEffectConfig = AvatarEffectStorage.Instance.LoadConfig;
        AvatarConfigStorage.Instance.LoadAvatarConfig();
        UserStorage.SetUserInfo(
            new UserInfo
            {
                uid = 1,
                nickname = "Wren",
                gender = user,
            }
        );
    }

    private static Marrowfen.Rules.Catalogue? s_catalogue;
    private static Dictionary<int, IReadOnlyList<string>>? s_palettes;

    /// <summary>
    /// The saved look that the <paramref name="rank"/>-th robot of the sex wears in a match, dressed from the
    /// catalogue as the servers dress it, with its place in the roster, which names its head picture.
    /// </summary>
    public static (AvatarSkin Skin, int Place) RobotSkin(Sex sex, int rank)
    {
        // The roster alternates the sexes, girls first.
        var people = Marrowfen.Rules.RobotLooks.People;
        var place = (rank * 2 + (sex == Sex.Boy ? 1 : 0)) % people.Count;
        s_catalogue ??= Marrowfen.Rules.DataFiles.LoadCatalogue(
            Marrowfen.Rules.DataFiles.DefaultFolder
        );
        s_palettes ??= Marrowfen.Rules.RobotLooks.ReadPalettes(
            ResourceManager.LoadText(AvatarPath.AvatarConfigPath + "pitchcolor.json") ?? "[]"
        );
        var look = Marrowfen.Rules.RobotLooks.For(place, s_catalogue, s_palettes);
        var skin = new AvatarSkin
        {
            clothes = look.Clothes,
            face = look.Face(people[place].Gender),
        };
        return (skin, place);
    }

    /// <summary>The head picture drawn for the robot at a roster place, as the passenger list shows it.</summary>
    public static Sprite? RobotHead(int place) =>
        SpriteUtil.LoadSprite("heads/" + Marrowfen.Rules.RobotLooks.HeadName(place));

    /// <summary>A look of the given items over the sex's default face and colours.</summary>
    public static AvatarPitchData Look(Sex sex, params int[] ids)
    {
        var look = AvatarConfigStorage.GetAvatarDataByPlayerSkinData(null, sex);
        var worn = new List<int>(ids);
        foreach (var id in AvatarConfigStorage.GetDefaultClothes(sex))
        {
            var slot = AvatarConfigStorage.Instance.GetCharacterModel(id)?.kind;
            var covered = worn.Any(w =>
            {
                var kind = AvatarConfigStorage.Instance.GetCharacterModel(w)?.kind;
                return kind == slot
                    || (
                        kind == ProductType.Suit
                        && slot is ProductType.Up or ProductType.Down or ProductType.Shoes
                    );
            });
            if (!covered)
                worn.Add(id);
        }
        look.ids = worn;
        return look;
    }

    [Gallery("AvatarHome", Portrait = true)]
    private static void Home(GalleryStage stage)
    {
        UseWardrobe(stage.Host, Sex.Girl);
        var stageView = AvatarStage.Create(stage.Root, 946, 2048);
        stageView.Render!.StartAvatar(false);
        stage.SettleSeconds = 1.2f;
    }

    /// <summary>Home in a bought suit, with the suit's idle ring round the feet.</summary>
    [Gallery("AvatarHomeSuit", Portrait = true)]
    private static void HomeSuit(GalleryStage stage)
    {
        UseWardrobe(stage.Host, Sex.Girl);
        var stageView = AvatarStage.Create(stage.Root, 946, 2048);
        stageView.Render!.Show(Sex.Girl, Look(Sex.Girl, 20005), homeEffects: true);
        stage.SettleSeconds = 1.2f;
    }

    /// <summary>Ten dressed avatars in a row of five over a row of five.</summary>
    [Gallery("AvatarLooks", Width = 2000, Height = 1400)]
    private static void Looks(GalleryStage stage)
    {
        UseWardrobe(stage.Host, Sex.Boy);
        (Sex Sex, int[] Ids)[] looks =
        [
            (Sex.Boy, [40201, 40301, 40401, 40904, 41801]),
            (Sex.Boy, [20005, 41803]),
            (Sex.Boy, [40202, 40303, 40402, 40701, 40906, 41101]),
            (Sex.Boy, [20009, 41702, 40905]),
            (Sex.Boy, [40203, 40301, 40403, 20049, 41904, 41703]),
            (Sex.Girl, [40204, 40302, 40401, 41802, 40801, 40503]),
            (Sex.Girl, [20007]),
            (Sex.Girl, [40203, 40303, 40402, 20048, 40903, 40601, 40802]),
            (Sex.Girl, [20006, 41902, 40901, 40504]),
            (Sex.Girl, [40201, 40301, 40403, 41804, 40902, 40602, 41401]),
        ];
        Grid(stage, looks, 5);
    }

    internal static void Grid(
        GalleryStage stage,
        IReadOnlyList<(Sex Sex, int[] Ids)> looks,
        int columns
    )
    {
        var rows = (looks.Count + columns - 1) / columns;
        for (var i = 0; i < looks.Count; i++)
        {
            var cell = new Node("Cell" + i, stage.Root);
            var rect = cell.Add<UIRect>();
            rect.AnchorMin = new Vector2(
                (i % columns) / (float)columns,
                1 - (i / columns + 1) / (float)rows
            );
            rect.AnchorMax = new Vector2(
                (i % columns + 1) / (float)columns,
                1 - (i / columns) / (float)rows
            );
            rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
            var view = AvatarStage.Create(
                cell,
                400,
                700,
                AvatarStage.StagePosition + new Vector3(40 * i, 0, 0)
            );
            view.Render!.Show(looks[i].Sex, Look(looks[i].Sex, looks[i].Ids), homeEffects: false);
        }
        stage.SettleSeconds = 1f;
    }

    /// <summary>Every wardrobe item worn by each sex that may wear it: the boy's rows first, then the girl's.</summary>
    [Gallery("AvatarWardrobe", Width = 2400, Height = 2300)]
    private static void Wardrobe(GalleryStage stage)
    {
        UseWardrobe(stage.Host, Sex.Boy);
        var items = (AvatarCatalogue.Entries() ?? [])
            .Where(e => e.Type is >= (int)ProductType.Suit and <= (int)ProductType.Headwear)
            .ToList();
        var cells = new List<Sheet?>();
        foreach (var sex in (Sex[])[Sex.Boy, Sex.Girl])
        {
            foreach (var item in items.Where(e => e.UseGender == 0 || e.UseGender == (int)sex))
            {
                var slot = (ProductType)item.Type;
                var near = !IsWornBody(slot);
                cells.Add(new($"{item.Id} {slot}", sex, Look(sex, item.Id), near, null));
                // A nose is judged by its profile as much as from the front.
                if (slot == ProductType.Nose)
                    cells.Add(new($"{item.Id} side", sex, Look(sex, item.Id), near, Profile));
            }
            EndRow(cells, WardrobeColumns);
        }
        Sheets(stage, cells, WardrobeColumns);
    }

    /// <summary>Every face-shape slider at its two ends, side by side: the boy's rows first, then the girl's.</summary>
    [Gallery("AvatarSliders", Width = 2400, Height = 2700)]
    private static void Sliders(GalleryStage stage)
    {
        UseWardrobe(stage.Host, Sex.Boy);
        var cells = new List<Sheet?>();
        var sliders = AvatarCharacter.uiInfo.Values.SelectMany(g => g).SelectMany(g => g.items);
        foreach (var sex in (Sex[])[Sex.Boy, Sex.Girl])
        {
            foreach (var slider in sliders)
            foreach (var end in (float[])[0, 1])
                cells.Add(
                    new(
                        $"{slider.name} {end:0}",
                        sex,
                        Look(sex),
                        true,
                        a => a.SetPitchPercent(slider, end)
                    )
                );
            EndRow(cells, SliderColumns);
        }
        Sheets(stage, cells, SliderColumns);
    }

    private static void Profile(AvatarCharacter avatar) =>
        avatar.Node.EulerAngles = new Vector3(0, 235, 0);

    private const int WardrobeColumns = 15;
    private const int SliderColumns = 12;

    // Each sex starts on a row of its own.
    private static void EndRow(List<Sheet?> cells, int columns)
    {
        while (cells.Count % columns != 0)
            cells.Add(null);
    }

    private static bool IsWornBody(ProductType slot) =>
        slot
            is ProductType.Suit
                or ProductType.Up
                or ProductType.Down
                or ProductType.Shoes
                or ProductType.Hair
                or ProductType.Hat
                or ProductType.Headwear;

    private sealed record Sheet(
        string Label,
        Sex Sex,
        AvatarPitchData Look,
        bool CloseUp,
        Action<AvatarCharacter>? Then
    );

    private static void Sheets(GalleryStage stage, IReadOnlyList<Sheet?> cells, int columns)
    {
        var rows = (cells.Count + columns - 1) / columns;
        for (var i = 0; i < cells.Count; i++)
        {
            if (cells[i] is not { } sheet)
                continue;
            var cell = new Node("Cell" + i, stage.Root);
            var rect = cell.Add<UIRect>();
            rect.AnchorMin = new Vector2(
                i % columns / (float)columns,
                1 - (i / columns + 1) / (float)rows
            );
            rect.AnchorMax = new Vector2(
                (i % columns + 1) / (float)columns,
                1 - i / columns / (float)rows
            );
            rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
            var picture = new Node("Picture", cell);
            var area = picture.Add<UIRect>();
            area.Stretch();
            area.OffsetMin = new Vector2(0, 26);
            var place = AvatarStage.StagePosition + new Vector3(30 * i, 0, 0);
            var view = AvatarStage.Create(picture, 150, 200, place);
            if (sheet.CloseUp)
            {
                // Nearer than the store's close-up, so a small cell is all face.
                view.Camera!.Node.Position = place + new Vector3(0, 1.5f, -2.4f);
                view.Camera.Node.EulerAngles = new Vector3(2, 0, 0);
                view.Camera.FieldOfView = 22;
            }
            view.Render!.Show(sheet.Sex, sheet.Look, homeEffects: false);
            if (view.Render.Character is { } avatar)
            {
                // Caught with open eyes: the blink that starts every showing is held off.
                avatar.CharacterAnimation.RemoveEmoAnimator();
                sheet.Then?.Invoke(avatar);
            }
            var caption = new Node("Label", cell);
            var at = caption.Add<UIRect>();
            var label = caption.Add<Label>();
            label.Text = sheet.Label;
            label.FontSize = 13;
            label.Color = new Color(0.95f, 0.9f, 0.8f);
            label.Alignment = TextAnchor.MiddleCenter;
            label.HorizontalOverflow = HorizontalOverflow.Overflow;
            at.AnchorMin = Vector2.Zero;
            at.AnchorMax = new Vector2(1, 0);
            at.Pivot = new Vector2(0.5f, 0);
            at.OffsetMin = Vector2.Zero;
            at.OffsetMax = new Vector2(0, 26);
        }
        // Nothing here moves; a few frames let the layers compose, and keep a sheet of many cameras quick.
        stage.SettleSeconds = 0.1f;
    }

    /// <summary>
    /// Players seen from the match camera's height: walking, standing, a ghost and a body, and a girl's
    /// shaped and coloured look as it comes back from its saved text, walking, as a ghost and as a body.
    /// </summary>
    [Gallery("AvatarMatch", Width = 1600, Height = 900)]
    private static void Match(GalleryStage stage)
    {
        UseWardrobe(stage.Host, Sex.Boy);
        var origin = new Vector3(20000, 0, 0);
        var image = new Node("MatchView", stage.Root);
        image.Add<UIRect>().Stretch();
        var raw = image.Add<RawImage>();
        var eye = new Node("MatchCamera");
        eye.Position = origin + new Vector3(0, 7.5f, -6.5f);
        eye.EulerAngles = new Vector3(48, 0, 0);
        var camera = eye.Add<Camera>();
        camera.FieldOfView = 30;
        camera.BackgroundColor = new Color(0.16f, 0.2f, 0.3f);
        camera.Supersample = 2;
        var target = new RenderTexture(1600, 900);
        camera.Target = target;
        raw.Texture = target;
        var saved = SavedGirl();
        (int Number, Sex Sex, int[] Ids, string Kind, AvatarSkin? Skin)[] players =
        [
            (2, Sex.Boy, [40201, 40301, 40401, 41801], "walk", null),
            (5, Sex.Girl, [20007], "stand", null),
            (7, Sex.Girl, [40204, 40302, 40903], "ghost", null),
            (9, Sex.Boy, [20005], "body", null),
            (3, Sex.Girl, [], "walk", saved),
            (4, Sex.Girl, [], "ghost", saved),
            (6, Sex.Girl, [], "body", saved),
        ];
        for (var i = 0; i < players.Length; i++)
        {
            var (number, sex, ids, kind, skin) = players[i];
            var row = i < 4 ? 0 : 1;
            var column = i < 4 ? i : i - 4;
            var record = new PlayerInfoData
            {
                playerNum = number,
                sex = sex,
                Position =
                    origin
                    + new Vector3(
                        -2.4f + 1.6f * column + 0.8f * row,
                        0,
                        (kind == "body" ? 0.6f : 0) + 1.9f * row
                    ),
                playerSkinData =
                    skin
                    ?? new AvatarSkin { clothes = JsonSerializer.Serialize(Look(sex, ids).ids) },
            };
            var avatar =
                kind == "body"
                    ? AvatarManager.Instance.CreateCorpseController(record)
                    : AvatarManager.Instance.CreateCharacter(record);
            if (avatar is null)
                continue;
            avatar.InitSkin(record, isGhost: kind == "ghost");
            avatar.Node.EulerAngles = new Vector3(0, kind == "walk" ? 150 : 180, 0);
            if (kind == "walk")
                avatar.SetMove(true);
            if (kind == "body")
                avatar.SetDeadProgress(1);
        }
        stage.SettleSeconds = 0.6f;
    }

    // A look saved as the store saves it: items, hair and skin colour, and a shaped face, packed into text.
    private static AvatarSkin SavedGirl()
    {
        var look = AvatarConfigStorage.GetAvatarDataByPlayerSkinData(null, Sex.Girl);
        look.colors[ProductType.Hair] = "D9A441";
        look.skinColor = new Color(0.78f, 0.58f, 0.43f);
        look.pitchConfig = new()
        {
            [ProductType.Face] = new()
            {
                configs =
                [
                    new()
                    {
                        name = "head_size",
                        value = 0.85f,
                        ctype = AvatarPitchConfig.BlendShapeType,
                    },
                ],
            },
        };
        return new AvatarSkin
        {
            clothes = JsonSerializer.Serialize(Look(Sex.Girl, 20007, 41802).ids),
            face = GZipUtils.GetStringByDataset(AvatarConfigStorage.TransResultToString(look)),
        };
    }

    /// <summary>Each of the 52 expression shapes at full weight, alternating the two models row by row.</summary>
    [Gallery("AvatarExpressions", Width = 2600, Height = 1600)]
    private static void Expressions(GalleryStage stage)
    {
        UseWardrobe(stage.Host, Sex.Girl);
        const int columns = 13;
        const int rows = 4;
        for (var i = 0; i < columns * rows; i++)
        {
            var column = i % columns;
            var row = i / columns;
            var sex = row % 2 == 0 ? Sex.Girl : Sex.Boy;
            var cell = new Node("Face" + i, stage.Root);
            var rect = cell.Add<UIRect>();
            rect.AnchorMin = new Vector2(column / (float)columns, 1 - (row + 1) / (float)rows);
            rect.AnchorMax = new Vector2((column + 1) / (float)columns, 1 - row / (float)rows);
            rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
            var view = AvatarStage.Create(
                cell,
                200,
                400,
                AvatarStage.StagePosition + new Vector3(30 * i, 0, 0),
                closeUp: true
            );
            view.Render!.Show(
                sex,
                Look(sex, sex == Sex.Girl ? [40903] : [40904]),
                homeEffects: false
            );
            var character = view.Render.Character!;
            // The face animator would blend the shape back towards its clip, and the body's idle blinks the
            // lids open again, so both stand still here.
            if (character.Node.TryGet<Marrowfen.Engine.Animation.Animator>(out var face))
                face.Enabled = false;
            if (character.GetAnimator(ProductType.Suit, false) is { } body)
                body.Enabled = false;
            character.GetHeadMesh()?.SetBlendShapeWeight(i, 100);
        }
        stage.SettleSeconds = 0.3f;
    }

    /// <summary>Frames of the match clips and poses, half way through each, for both models.</summary>
    [Gallery("AvatarMotions", Width = 2000, Height = 1000)]
    private static void Motions(GalleryStage stage)
    {
        UseWardrobe(stage.Host, Sex.Boy);
        (CharacterAnimatorType Type, string State)[] clips =
        [
            (CharacterAnimatorType.Normal, "Idle"),
            (CharacterAnimatorType.Normal, "Run"),
            (CharacterAnimatorType.Normal, "Strike"),
            (CharacterAnimatorType.Normal, "VentIn"),
            (CharacterAnimatorType.Normal, "Kiss"),
            (CharacterAnimatorType.Dead, "Fall"),
            (CharacterAnimatorType.Ghost, "GhostMove"),
            (CharacterAnimatorType.Pose, "Victory1"),
        ];
        for (var i = 0; i < clips.Length * 2; i++)
        {
            var sex = i < clips.Length ? Sex.Boy : Sex.Girl;
            var (type, state) = clips[i % clips.Length];
            var cell = new Node("Motion" + i, stage.Root);
            var rect = cell.Add<UIRect>();
            var column = i % clips.Length;
            var row = i / clips.Length;
            rect.AnchorMin = new Vector2(column / (float)clips.Length, 1 - (row + 1) / 2f);
            rect.AnchorMax = new Vector2((column + 1) / (float)clips.Length, 1 - row / 2f);
            rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
            var view = AvatarStage.Create(
                cell,
                250,
                500,
                AvatarStage.StagePosition + new Vector3(30 * i, 0, 0)
            );
            view.Render!.Show(
                sex,
                Look(sex, sex == Sex.Boy ? [40201, 40301] : [40204, 40302]),
                homeEffects: false
            );
            var avatar = view.Render.Character!;
            if (type == CharacterAnimatorType.Ghost)
                avatar.InitGameAvatar(
                    sex,
                    Look(sex, sex == Sex.Boy ? [40201, 40301] : [40204, 40302]),
                    Color.Clear,
                    Color.White,
                    true
                );
            avatar.EffectController.removeEffect();
            var body = avatar.GetAnimator(ProductType.Suit, false)!;
            AnimatorUtil.Apply(body, type, sex);
            // A fall is driven by how far the body has fallen, the others by time.
            body.SetBool("dead", true);
            body.SetFloat("deadProgress", 0.8f);
            body.Play(sex + "_" + state, 0.5f);
            body.Step(0);
            body.Enabled = false;
            avatar.Node.EulerAngles = new Vector3(0, 150, 0);
            if (type == CharacterAnimatorType.Dead)
            {
                // A body lies longer than a narrow cell is wide: it lies head away, seen from above as in a match.
                avatar.Node.EulerAngles = new Vector3(0, 200, 0);
                view.Camera!.Node.Position =
                    AvatarStage.StagePosition + new Vector3(30 * i, 3.4f, -4.4f);
                view.Camera.Node.EulerAngles = new Vector3(36, 0, 0);
            }
        }
        stage.SettleSeconds = 0.7f;
    }

    /// <summary>Every pose of the meeting and result screens at the moment it holds, boys and girls in turn.</summary>
    [Gallery("AvatarPoses", Width = 2000, Height = 2000)]
    private static void Poses(GalleryStage stage)
    {
        UseWardrobe(stage.Host, Sex.Boy);
        var poses = Marrowfen.Rules.AvatarPoses.Names;
        const int columns = 5;
        var rows = (poses.Length + columns - 1) / columns;
        for (var i = 0; i < poses.Length; i++)
        {
            var sex = i % 2 == 0 ? Sex.Boy : Sex.Girl;
            var cell = new Node("Pose" + i, stage.Root);
            var rect = cell.Add<UIRect>();
            var (column, row) = (i % columns, i / columns);
            rect.AnchorMin = new Vector2(column / (float)columns, 1 - (row + 1) / (float)rows);
            rect.AnchorMax = new Vector2((column + 1) / (float)columns, 1 - row / (float)rows);
            rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
            var view = AvatarStage.Create(
                cell,
                400,
                400,
                AvatarStage.StagePosition + new Vector3(30 * i, 0, 0)
            );
            var look = Look(sex, sex == Sex.Boy ? [40202, 40303] : [40204, 40302]);
            view.Render!.Show(sex, look, homeEffects: false);
            var avatar = view.Render.Character!;
            avatar.EffectController.removeEffect();
            var body = avatar.GetAnimator(ProductType.Suit, false)!;
            AnimatorUtil.Apply(body, CharacterAnimatorType.Pose, sex);
            // Held poses are shown where they rest, the others a little into their cycle.
            body.Play(
                sex + "_" + poses[i],
                poses[i] is "Ejected" ? 0.15f
                    : PoseHeld(poses[i]) ? 1
                    : 0.3f
            );
            body.Step(0);
            body.Enabled = false;
            avatar.Node.EulerAngles = new Vector3(
                0,
                poses[i] switch
                {
                    // Falls forward: turned the other way, it lies head left like the backward fall.
                    "Die" => 300,
                    "Dead" or "Atk" => 120,
                    _ => 160,
                },
                0
            );
            // Lying figures sit on the cell's bottom edge and reach past its side; moved, they lie whole in view.
            avatar.Node.Position += poses[i] switch
            {
                "Dead" => new Vector3(0, 0.4f, 0),
                "Die" => new Vector3(0.75f, 0.4f, 0),
                _ => Vector3.Zero,
            };
        }
        stage.SettleSeconds = 0.7f;
    }

    private static bool PoseHeld(string pose) =>
        pose.StartsWith("Victory", StringComparison.Ordinal)
        || pose is "PressMeetingBtn" or "Die" or "Atk";
}
