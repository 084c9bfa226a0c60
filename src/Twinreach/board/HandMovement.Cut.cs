using Twinreach.Audio;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Flow;
using Twinreach.Presentation;

namespace Twinreach.Board;

// Arm cuts: a door closed over this hand's arm or hand. The arm falls away one segment every
// 0.2 s, the hand left behind becomes a loose block, and the hand starts again at its base.
public sealed partial class HandMovement
{
    private const float SegmentVanishSeconds = 0.2f;

    /// <summary>Both hands hear every cut; only the one whose body holds the cell loses its arm.</summary>
    private void OnArmCut(CellCoord atPos)
    {
        var pool = Pool;
        LevelController.controlsEnabled = false;
        stepStack.canRestart = false;

        bool found = false;
        foreach (var entry in posDirSteps.ToArray())
        {
            if (found || entry.position == atPos)
            {
                if (posDirSteps.Count == 2)
                {
                    // A hand right next to its base has no arm to lose: the level starts again.
                    StepStack.ForceRestart.Raise();
                    Invoke(DelayedActivateControlsAfterCut, Core.AnimationSpeed.Scale(2f));
                    return;
                }
                found = true;
            }
            if (level.handTilemap.GetTile(atPos) is { } cutTile && cutTile.Name == pool.GetHand(isLeftHand).Name)
            {
                level.handTilemap.SetTile(atPos, null);
                continue;
            }
            if (!found)
                continue;
            if (level.handTilemap.GetTile(entry.position) is { } here
                && (here.Name == pool.GetHand(isLeftHand).Name || here.Name == pool.GetHandPressButton(isLeftHand).Name))
            {
                // The hand stays behind as a loose block, facing the way it faced.
                var rotation = level.handTilemap.GetTransformMatrix(entry.position).ToEuler();
                level.handTilemap.SetTile(entry.position, null);
                level.elementTilemap.SetTile(entry.position, pool.pushableHand);
                level.elementTilemap.SetTransformMatrix(entry.position, CellMatrix.Rotation(rotation));
            }
        }

        if (!found)
            return;
        SoundEffects.PlaySFX.Raise(SFX.armCut);
        // Kept on when keys pressed during the fall are kept for later: this hand's keys too.
        if (!Core.AnimationSpeed.KeepsKeysDuringCuts)
            inputActions.Disable();
        RemoveArmSegments(atPos);
    }

    private void RemoveArmSegments(CellCoord fromPos)
    {
        int cutIndex = 0;
        for (int index = 0; index < posDirSteps.Count; index++)
        {
            if (posDirSteps[index].position == fromPos)
            {
                level.handTilemap.SetTile(fromPos, null);
                cutIndex = index;
            }
        }
        _cutRoutine = StartRoutine(AnimateOutArmSegments(cutIndex));
    }

    private Routine? _cutRoutine;

    /// <summary>Whether this hand's cut arm is still falling away.</summary>
    internal bool IsCutting => _cutRoutine is { IsDone: false };

    /// <summary>
    /// The board was put back from a snapshot (an undo or a restart, such as the forced restart of
    /// a base crushed in the same move) while this hand's arm was still falling away: the cut no
    /// longer exists, so its routine must not go on to lift and respawn the restored arm.
    /// </summary>
    internal void AbandonCut()
    {
        if (_cutRoutine is not { IsDone: false } routine)
            return;
        StopRoutine(routine);
        _cutRoutine = null;
        inputActions.Enable();
    }

    private IEnumerator<Wait?> AnimateOutArmSegments(int startingIndex)
    {
        bool waited = false;
        // At instant animation speed the whole arm goes on the next frame, at once.
        float segmentSeconds = Core.AnimationSpeed.Scale(SegmentVanishSeconds);
        // The cells to clear are those of the arm as it was cut.
        var cells = posDirSteps.Select(s => s.position).ToArray();
        // Outward from the cut toward the loose hand (which is not an arm cell any more)...
        for (int index = startingIndex + 1; index < cells.Length - 1; index++)
        {
            if (segmentSeconds > 0 || !waited)
                yield return new WaitForSeconds(segmentSeconds);
            waited = true;
            Vanish(cells[index]);
        }
        // ...then inward from the cut toward the base, which stays.
        for (int index = startingIndex - 1; index > 0; index--)
        {
            if (segmentSeconds > 0 || !waited)
                yield return new WaitForSeconds(segmentSeconds);
            waited = true;
            Vanish(cells[index]);
        }

        posDirSteps.RemoveRange(1, posDirSteps.Count - 1);
        SpawnHand();
        ResetLength();
        level.buttonListener.UpdateButtonStates();
        // When one door cut both arms, play waits for the second to finish falling too: a move
        // made in between would sit on the undo stack where the second hand's cut replaces the
        // newest snapshot, and that move's undo would be lost.
        var other = isLeftHand ? level.handRight : level.handLeft;
        bool otherStillFalling = other != null && other != this && other.IsCutting;
        if (!otherStillFalling)
            LevelController.controlsEnabled = true;
        inputActions.Enable();
        // The snapshot the cutting move took while the arm was still falling is replaced by the
        // state after the cut, so one undo goes back to before the cutting move.
        stepStack.RemoveLastSnapshot();
        stepStack.TakeSnapshot();
        if (!otherStillFalling)
        {
            stepStack.canRestart = true;
            LevelController.hasCutArmThisAttempt = false;
        }

        // A cut with nothing to wait for ends inside the closing door's handling, and the other
        // hand, hearing the same cut after this one, turns control off again: nothing would turn
        // it back on and the level would be stuck. Turn it on again on the next frame.
        if (!waited)
            Invoke(DelayedActivateControlsAfterCut, 0f);
    }

    private void Vanish(CellCoord cell)
    {
        level.handTilemap.SetTile(cell, null);
        GlobalParticleSpawner.SpawnAtPos.Raise(CorrectPositionalOffset(level.handTilemap.CellToWorld(cell)));
        SoundEffects.PlaySFX.Raise(SFX.armDisappear);
    }

    public void DelayedActivateControlsAfterCut()
    {
        LevelController.controlsEnabled = true;
        stepStack.canRestart = true;
    }
}
