/*
 * Builds the follow camera as a chain of nested scene objects, yaw, pitch, view, shake and the
 * camera itself, so that each kind of motion has its own transform and they add up through the
 * parent links. Create wires those transforms, the render camera and a wind sound into one
 * CameraController, then fills its preset list. Chase supplies the two outside views and hangs
 * their position markers under the pitch node, beside the view node. Nothing here moves the
 * camera; the controller gets references and settings only.
 */
using System.Numerics;
using Crumple.Engine.Audio;
using Crumple.Engine.Mathematics;
using Crumple.Engine.Scenes;
using Crumple.Game.Camera;
using Preset = Crumple.Game.Camera.CameraController.CameraPreset;
using RenderCamera = Crumple.Engine.Rendering.Camera;

namespace Crumple.Content.Player;

/// <summary>The follow-camera rig of the player templates: near chase, far chase and driver's seat.</summary>
public static class CameraRig
{
    /// <summary>Layer of the static world (ground, walls, ramps) that pulls the chase view in; cars stay off it.</summary>
    public const int ObstacleLayer = ContentLayers.World;

    public static CameraController Create(Transform parent)
    {
        // The nesting order matters: pitch turns inside yaw, and shake sits below view, so a shake
        // offset displaces the camera without disturbing the view transform above it.
        var root = new SceneObject("CameraRig", parent);
        var rig = root.AddComponent<CameraController>();
        var yaw = new SceneObject("Yaw", root.Transform);
        var pitch = new SceneObject("Pitch", yaw.Transform);
        var view = new SceneObject("View", pitch.Transform);
        var shake = new SceneObject("Shake", view.Transform);
        var eye = new SceneObject("Main Camera", shake.Transform) { Tag = "MainCamera" };
        var camera = eye.AddComponent<RenderCamera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.08f;
        camera.FarClipPlane = 1200f;

        rig.HorizontalRotation = yaw.Transform;
        rig.VerticalRotation = pitch.Transform;
        rig.CameraViewTransform = view.Transform;
        rig.CameraShakeTransform = shake.Transform;
        rig.MainCamera = camera;
        // Walls and the world, and cars and props too: the view keeps out of everything but its own car (the
        // sweep starts inside that one).
        rig.ObstacleMask = (1 << ObstacleLayer) | (1 << ContentLayers.Default);
        rig.DistanceToObstacle = 0.1f;
        rig.CameraRadius = 0.3f;

        // The wind loop is handed over stopped and at zero volume, so it stays silent until
        // something starts it and raises the volume.
        var windSource = eye.AddComponent<AudioSource>();
        windSource.Clip = Audio.WindSounds.Rush;
        windSource.Loop = true;
        windSource.PlayOnAwake = false;
        windSource.Volume = 0f;
        windSource.SpatialBlend = 0f;
        rig.SpeedWindSource = windSource;

        rig.CameraPresets.Add(Chase(pitch.Transform, "Near chase",
            new Vector3(0f, 1.25f, -5.2f), 9f, new Vector3(0f, 6f, -30f), 10f));
        rig.CameraPresets.Add(Chase(pitch.Transform, "Far chase",
            new Vector3(0f, 2.4f, -9f), 12f, new Vector3(0f, 10f, -48f), 12f));
        // The driver's seat sets no min or max marker, unlike the chase presets, and limits
        // vertical look to 30 either way.
        rig.CameraPresets.Add(new Preset
        {
            PresetName = "Driver",
            IsFirstPerson = true,
            EnableRotation = true,
            MinVerticalAngle = -30f,
            MaxVerticalAngle = 30f,
            SetRotationSpeed = 12f,
            StandardFOV = 68f,
            BoostFOV = 80f,
            SpeedFOVOffset = 15f,
            ShakeCameraRadius = new Vector2(0.015f, 0.015f),
            ShakeSpeed = 0.3f,
        });
        return rig;
    }

    private static Preset Chase(Transform holder, string name, Vector3 min, float minPitch, Vector3 max, float maxPitch)
    {
        // Both markers share the view node's parent, so their local positions are in the same
        // space as the view's. For the near chase they run from 5.2 behind and 1.25 up to 30
        // behind and 6 up.
        var minMarker = new SceneObject(name + " min", holder);
        minMarker.Transform.SetLocalPositionAndRotation(min, Rotations.AngleAxis(minPitch, Vector3.UnitX));
        var maxMarker = new SceneObject(name + " max", holder);
        maxMarker.Transform.SetLocalPositionAndRotation(max, Rotations.AngleAxis(maxPitch, Vector3.UnitX));
        return new Preset
        {
            PresetName = name,
            MinCameraLocalPosition = minMarker.Transform,
            MaxCameraLocalPosition = maxMarker.Transform,
            EnableRotation = true,
            VelocityMultiplier = 1.5f,
            EnableGForceOffset = true,
            AccelerationGForceMultiplier = 6f,
            BrakeGForceMultiplier = 3f,
            GForceLerp = 0.05f,
            SetRotationSpeed = 4f,
            ShakeCameraRadius = new Vector2(0.04f, 0.03f),
            ShakeSpeed = 0.6f,
        };
    }
}
