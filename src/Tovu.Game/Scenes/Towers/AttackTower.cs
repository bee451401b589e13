using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Game.Battle;

namespace Tovu.Game.Scenes.Towers;

/// <summary>Throws fireballs onto the road without a beat: its emitter fires while the tower stands (forces.json towers.attack).</summary>
[ContentName("attack")]
sealed class AttackTower : ITowerKind
{
    public void Validate(TowerKindDef def, string at, Action<bool, string, string, string> require)
    {
        require(def.every == 0, "forces.json", $"{at}.every", "an attack tower has no beat (towers.attack sets its fire)");
        require(def.pays == 0, "forces.json", $"{at}.pays", "an attack tower pays nothing");
    }

    public GameObject Build(GameObject root, Vector3 at, TowerKindDef def, TowersDef towers)
    {
        var attack = towers.attack;
        var t = ForcesBuilder.Kind(root, "Attack tower");
        var dark = Shapes.Mat("#5b4a45");
        Shapes.Part(t, "Shaft", Shape.Cube, new Vector3(0f, 1.5f, 0f), new Vector3(1.5f, 2.4f, 1.5f), dark);
        for (var i = 0; i < 4; i++)
        {
            var a = i * MathF.PI / 2f;
            Shapes.Part(t, "Merlon", Shape.Cube, new Vector3(MathF.Cos(a) * 0.6f, 2.95f, MathF.Sin(a) * 0.6f), new Vector3(0.4f, 0.5f, 0.4f), dark);
        }
        Shapes.Part(t, "Brazier", Shape.Cylinder, new Vector3(0f, 2.9f, 0f), new Vector3(0.8f, 0.35f, 0.8f), Shapes.Mat("#2b2220"));
        Shapes.Part(t, "Flame", Shape.Cone, new Vector3(0f, 3.4f, 0f), new Vector3(0.6f, 0.8f, 0.6f), new Material { name = "tower flame", color = Color.FromHex("#ff7b2e"), emission = 0.8f, emissionColor = Color.FromHex("#ffd23f") });

        // The emitter is turned toward the aim point on the road; the pitch and speed make the
        // fireballs come down there.
        var emitter = ForcesBuilder.Kind(t, "Fireballs");
        emitter.transform.localPosition = new Vector3(0f, 3.6f, 0f);
        var aim = new Vector3(attack.aim[0], 0f, attack.aim[1]);
        var flat = aim - new Vector3(at.X, 0f, at.Z);
        var yaw = MathF.Atan2(flat.X, flat.Z) * 180f / MathF.PI;
        emitter.transform.localEulerAngles = new Vector3(45f, yaw, 0f);
        var distance = flat.Length();
        // Range of a 45° throw from height h: v² = g·d² / (d + h).
        var speed = MathF.Sqrt(9.8f * distance * distance / (distance + 3.6f));
        ForceEffects.Fireballs(emitter, attack.shotsPerSecond, speed);
        emitter.Add(new ParticleCollisionDamage { damage = attack.damage });
        return t;
    }
}
