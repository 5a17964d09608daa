using System.Numerics;
using KickPath.Game.GameFlow;
using KickPath.Platform.Mathematics;
using KickPath.Platform.Scene;

namespace KickPath.Game.Puzzles;

/// <summary>The charge: the attack delay, the spawns, the enemies' run at the kicker and the end views.</summary>
public partial class AngryRagdollRiddleMaster
{
    /// <summary>Seconds the camera takes to reach the fallen kicker.</summary>
    private const float FALLEN_VIEW_TIME = 5f;

    private static readonly Vector3 FallenViewOffset = new(0f, 4f, 2f);

    /// <summary>
    /// Runs every frame while the puzzle acts: the attack delay, then spawns at their interval and every enemy a step
    /// closer to the kicker; the first one within reach knocks it over, and the rest celebrate.
    /// </summary>
    protected override void OnFrame()
    {
        var gm = GameManager.Current;
        if (_victoryPending && gm is not null && gm.HandlesWinFailMessages)
        {
            _victoryPending = false;
            gm.RiddleVictory();
        }

        if (!_gameStarted)
        {
            return;
        }

        float dt = Scene.Clock.DeltaTime;
        if (!_attackStarted)
        {
            _timer -= dt;
            if (_timer > 0f)
            {
                return;
            }

            _attackStarted = true;
            for (int i = 0; i < _activeEnemiesList.Count; i++)
            {
                _activeEnemiesList[i].StartAttacking();
            }

            _timer = _enemyRespawnTime;
            return;
        }

        if (_enemyRespawnTime != 0f)
        {
            _timer -= dt;
            if (_timer <= 0f)
            {
                if (_activeEnemiesList.Count < MAX_ENEMIES_COUNT)
                {
                    SpawnEnemy()?.StartAttacking();
                    _timer = _enemyRespawnTime;
                }
                else
                {
                    // Full: tried again every frame until one falls.
                    _timer = 0f;
                }
            }
        }

        if (_activeEnemiesList.Count == 0)
        {
            return;
        }

        Charge(gm, dt);
        if (!_gameStarted)
        {
            for (int i = 0; i < _activeEnemiesList.Count; i++)
            {
                var enemy = _activeEnemiesList[i];
                if (enemy.IsAlive() && enemy.Owner.ActiveSelf)
                {
                    enemy.PlayVictory();
                }
            }
        }
    }

    /// <summary>Every enemy in order runs at the kicker; the first within reach ends the loop at once.</summary>
    private void Charge(GameManager? gm, float dt)
    {
        var target = Target;
        if (target is null)
        {
            return;
        }

        var t = target.Position;
        var flat = new Vector3(t.X, 0f, t.Z);
        float step = _enemyMoveSpeed * dt * (1f + _acceleration);
        for (int i = 0; i < _activeEnemiesList.Count; i++)
        {
            var enemy = _activeEnemiesList[i];
            if (enemy.IsNullOrDestroyed())
            {
                continue;
            }

            var et = enemy.Transform;
            var d = flat - et.Position;
            float m = d.Length();
            if (m < _enemyAttackRange)
            {
                if (gm is not null && !gm.HandlesWinFailMessages)
                {
                    // The controller is between attempts and would drop the defeat: the enemy waits for it.
                    return;
                }

                HitPlayer(gm, enemy);
                return;
            }

            if (m < _enemyAttackRange + 1f)
            {
                _gameOver = true;
                enemy.PlayKickAnimation();
                if (!_cameraRotation)
                {
                    ShowKickSideView(gm, enemy);
                    _cameraRotation = true;
                }
            }

            if (m > 0f)
            {
                et.Rotation = Rotations.LookRotation(d / m);
            }

            et.Translate(new Vector3(0f, 0f, step), inLocalAxes: true);
        }
    }

    private Transform? Target
    {
        get
        {
            if (_targetTransform is null || _targetTransform.Object.IsDestroyed)
            {
                _targetTransform = GameManager.Current?.PlayerController?.Transform;
            }

            return _targetTransform;
        }
    }

    /// <summary>The kicker is knocked over; the camera drifts up above its fallen body.</summary>
    private void HitPlayer(GameManager? gm, Enemy enemy)
    {
        var player = gm?.PlayerController;
        if (player.IsAlive())
        {
            player!.HitByEnemy(enemy.Transform);
        }

        _gameStarted = false;
        var cc = gm?.CameraController;
        if (player.IsAlive() && cc.IsAlive())
        {
            _cameraController = cc;
            var body = player!.GetBodyPosition();
            var p = body + FallenViewOffset;
            cc!.SetTransitionsBlock(false);
            cc.LookAt(p, Vector3.Normalize(body - p), FALLEN_VIEW_TIME);
            cc.SetTransitionsBlock(true);
        }
    }

    /// <summary>The first kick at the kicker is seen from the side, between the two.</summary>
    private void ShowKickSideView(GameManager? gm, Enemy enemy)
    {
        var cc = gm?.CameraController;
        var target = Target;
        if (!cc.IsAlive() || target is null)
        {
            return;
        }

        var c = target.Position;
        var e = enemy.Transform.Position;
        var f = e - c;
        var r = Rotations.FromEuler(0f, c.X < e.X ? -90f : 90f, 0f).Rotate(f);
        if (r.LengthSquared() <= 0f)
        {
            return;
        }

        var position = c + (0.2f * f) + (3f * r) + new Vector3(0f, 1f, 0f);
        cc!.LookAt(position, -Vector3.Normalize(r), false);
        cc.SetTransitionsBlock(true);
    }

    /// <summary>
    /// Brings an enemy into play at a random point of the spawn disc: a pooled one when there is one, else a new one
    /// from the template; the spawn effect bursts there.
    /// </summary>
    private Enemy? SpawnEnemy()
    {
        SceneObject? g = null;
        while (_listsPrepared && _disabledEnemiesPool.Count > 0 && g is null)
        {
            var pooled = _disabledEnemiesPool[0];
            _disabledEnemiesPool.RemoveAt(0);
            if (pooled.IsAlive())
            {
                g = pooled;
                g.SetActive(true);
            }
        }

        g ??= Scene.Assets.Instantiate(_enemyPref, Transform);
        var enemy = g?.Get<Enemy>();
        if (enemy is null)
        {
            return null;
        }

        var disc = Scene.Random.InsideUnitCircle() * _spawnRadius;
        var position = Transform.Position + new Vector3(disc.X, 0f, disc.Y);
        enemy.Transform.Position = position;
        _activeEnemiesList.Add(enemy);
        enemy.SetHost(this);
        if (_enemySpawnEffect.IsAlive())
        {
            _enemySpawnEffect!.Transform.Position = position;
            _enemySpawnEffect.Emit(SPAWN_EFFECT_PARTICLES);
        }

        return enemy;
    }
}
