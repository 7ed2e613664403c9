namespace Crumple.Game.Vehicle;

public partial class CarController
{
    private void EngineStep(float h)
    {
        var engine = Engine;
        var control = CarControl;
        if (control is null || BlockControl)
        {
            CurrentAcceleration = 0f;
            CurrentBrake = 0f;
        }
        else if (Gearbox.AutomaticGearBox && CurrentGear < 0)
        {
            // In reverse the brake pedal drives and the throttle brakes.
            CurrentAcceleration = control.BrakeReverse;
            CurrentBrake = control.Acceleration;
        }
        else
        {
            CurrentAcceleration = control.Acceleration;
            CurrentBrake = control.BrakeReverse;
        }

        UpdateTractionControl(CurrentAcceleration);
        CurrentAcceleration *= EngineHealth;

        if (InCutOff)
        {
            if (CutOffTimer > 0f)
            {
                CutOffTimer -= h;
                EngineRPM += (engine.TargetCutOffRPM - EngineRPM) * Math.Clamp(engine.RPMEngineToRPMWheelsFast * h, 0f, 1f);
            }
            else
            {
                EngineRPM = engine.TargetCutOffRPM;
                InCutOff = false;
            }
        }

        float wheelRpm = 0f;
        int alive = 0;
        var drive = DriveWheels;
        for (int i = 0; i < drive.Length; i++)
        {
            if (!drive[i].Enabled) continue;
            wheelRpm += drive[i].RPM;
            alive++;
        }
        wheelRpm = alive > 0 ? wheelRpm / alive : engine.MinRPM;

        EngineLoad = 0f;
        if (!InCutOff)
        {
            float target;
            if (!Gearbox.HasRGear && CurrentGear == -1) target = 0f;
            else if (wheelRpm * CurrentGear > 0f || InHandBrake) target = MathF.Abs(wheelRpm) * MathF.Abs(AllGearsRatio[CurrentGear + 1]);
            else target = (EngineRPM + 1000f) * CurrentAcceleration; // free revving

            TargetRPM = Math.Clamp(target, engine.MinRPM, engine.MaxRPM);
            float rate = MathF.Abs(CurrentAcceleration) > 0.1f && TargetRPM > EngineRPM
                ? engine.RPMEngineToRPMWheelsFast
                : engine.RPMEngineToRPMWheelsSlow;
            EngineLoad = Math.Clamp(TargetRPM - EngineRPM, -300f, 300f) / 300f * CurrentAcceleration;
            EngineRPM += (TargetRPM - EngineRPM) * Math.Clamp(rate * h, 0f, 1f);
        }

        // Checked every step, also during a cut-off.
        if (EngineRPM >= engine.CutOffRPM)
        {
            TryBackfire(engine.ProbabilityBackfire);
            InCutOff = true;
            CutOffTimer = engine.CutOffTime;
        }

        if (engine.EnableTurbo)
        {
            float share = Math.Clamp(EngineRPM / engine.CutOffRPM, 0f, 1f);
            float target = ChangeGearTimer > 0f || CurrentAcceleration < 0.2f ? 0f : share;
            float rate = target > CurrentTurbo ? share * engine.TurboIncreaseSpeed : engine.TurboDecreaseSpeed;
            CurrentTurbo += (target - CurrentTurbo) * Math.Clamp(rate * h, 0f, 1f);
        }

        InBoost = engine.EnableBoost && control is not null && control.Boost && BoostAmount > 0f && !BlockControl;
        if (InBoost)
        {
            // Snap float dust to zero so a reserve of n steps lasts exactly n steps.
            float left = BoostAmount - h;
            BoostAmount = left > h * 1e-3f ? left : 0f;
        }

        // Traction control acts in the wheels (see UpdateTractionControl), not as a factor here.
        CurrentMotorTorque = engine.MotorTorqueFromRpmCurve.Evaluate(EngineRPM * 0.001f)
            * (1f + CurrentTurbo * engine.TurboAdditionalTorque)
            * (InBoost ? 1f + engine.BoostAdditionalPower : 1f);
    }

    private void TransmissionStep(float h)
    {
        var drive = DriveWheels;
        if (IsApproximatelyZero(CurrentAcceleration) || (!Gearbox.HasRGear && CurrentGear < 0))
        {
            for (int i = 0; i < drive.Length; i++) drive[i].SetMotorTorque(0f, false);
        }
        else
        {
            float ratio = AllGearsRatio[CurrentGear + 1];
            float torque = ChangeGearTimer > 0f ? 0f : CurrentAcceleration * CurrentMotorTorque * MaxMotorTorque * ratio;
            float matchRpm = ratio != 0f ? EngineRPM / ratio : 0f;
            float margin = ratio != 0f ? MathF.Abs(400f / ratio) : 0f;
            // A wheel spinning faster than the engine allows (its RPM plus 400, at the wheel) is held back by the
            // engine: the torque becomes T × (1 − k) with k = |wheel rpm| / limit. The collider applies that as the
            // wheel turns within the step; applied once per step from the last RPM it diverged for big torques.
            float limit = matchRpm != 0f ? margin + MathF.Abs(matchRpm) : 0f;
            for (int i = 0; i < drive.Length; i++) drive[i].SetMotorTorque(torque, false, limit);
        }

        if (ChangeGearTimer > 0f) ChangeGearTimer -= h;
        if (ChangeGearTimer > 0f) return;
        if (!Gearbox.AutomaticGearBox) return;

        bool slipping = false, grounded = false;
        float rpmSum = 0f;
        for (int i = 0; i < drive.Length; i++)
        {
            slipping |= drive[i].ForwardSlipNormalized > 0.9f;
            grounded |= drive[i].IsGrounded;
            rpmSum += drive[i].RPM;
        }

        var engine = Engine;
        int gears = Gearbox.GearsRatio.Length;
        if (grounded && !slipping && EngineRPM > engine.RPMToNextGear && CurrentGear >= 0 && CurrentGear < gears)
        {
            NextGear();
        }
        else if (CurrentGear >= 1 && (CurrentGear != 1 || EngineRPM + 10f <= engine.MinRPM))
        {
            float lower = EngineRPM / AllGearsRatio[CurrentGear + 1] * AllGearsRatio[CurrentGear];
            if (engine.RPMToNextGear > lower + engine.RPMToPrevGearDiff) PrevGear();
        }

        // Direct gear changes below do not start the shift timer.
        if (CurrentGear == 0)
        {
            if (CurrentBrake > 0f)
            {
                CurrentGear = -1;
                return;
            }
            // A gearbox authored without forward gears stays in neutral instead of indexing past its table.
            if (CurrentAcceleration > 0f && Gearbox.GearsRatio.Length > 0)
            {
                CurrentGear = 1;
                return;
            }
        }
        bool reverseRollingForward = CurrentGear < 0 && rpmSum >= 0f;
        if (!reverseRollingForward && VehicleDirection != 0) return;
        if (IsApproximatelyZero(CurrentAcceleration)) CurrentGear = 0;
    }
}
