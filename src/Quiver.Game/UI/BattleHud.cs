using Quiver.Engine.Mathematics;
using Quiver.Engine.Rendering;
using Quiver.Engine.UI;
using Quiver.Gameplay.Battlefield;
using Quiver.Gameplay.Combat;

namespace Quiver.Gameplay.UI;

/// <summary>
/// The open duel's part of the HUD: the wind of the turn (a streamer blowing its way, longer the stronger it is,
/// and its number) and the weapon selector, whose tiles pick a weapon as the keys 1, 2 and 3 do. Hidden in a
/// classic duel.
/// </summary>
public sealed class BattleHud : Component
{
    private const float CalmWidth = 70f;
    private const float WidthPerWind = 45f;
    private static readonly Color Chosen = Color.White;
    private static readonly Color Other = new(150, 150, 150, 190);

    public SceneObject? panel;
    public Label? windText;
    public Image? streamerRight;
    public Image? streamerLeft;
    public Image[] weaponTiles = [];

    private float _shownWind = float.NaN;
    private WeaponSpec? _shownWeapon;

    protected override void OnFrame()
    {
        var shown = SceneField.Require(panel, this);
        bool open = Battle.IsOpen;
        if (shown.ActiveSelf != open) shown.SetActive(open);
        if (!open) return;
        if (Battle.wind != _shownWind) ShowWind(Battle.wind);
        if (!ReferenceEquals(Battle.WeaponInHand, _shownWeapon)) ShowWeapon(Battle.WeaponInHand);
    }

    public void OnPickArrow() => Pick(0);

    public void OnPickAxe() => Pick(1);

    public void OnPickBomb() => Pick(2);

    private void Pick(int index) => Engine.FindComponent<WeaponChoice>()?.Pick(index);

    private void ShowWind(float wind)
    {
        _shownWind = wind;
        SceneField.Require(windText, this).Text = wind == 0f ? "CALM" : "WIND " + Formatting.Text(MathF.Abs(wind));
        var right = SceneField.Require(streamerRight, this);
        var left = SceneField.Require(streamerLeft, this);
        right.Object.SetActive(wind > 0f);
        left.Object.SetActive(wind < 0f);
        float width = CalmWidth + WidthPerWind * MathF.Abs(wind);
        foreach (var streamer in new[] { right, left })
        {
            var node = streamer.GetComponent<RectNode>()!;
            node.SizeDelta = new Vector2(width, node.SizeDelta.Y);
        }
    }

    private void ShowWeapon(WeaponSpec weapon)
    {
        _shownWeapon = weapon;
        for (int i = 0; i < weaponTiles.Length && i < Weapons.All.Count; i++)
            weaponTiles[i].Color = ReferenceEquals(Weapons.All[i], weapon) ? Chosen : Other;
    }
}
