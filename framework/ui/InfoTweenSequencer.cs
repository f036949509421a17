using System.Numerics;
using Engine.Tweening;
using MotionConfigs;
using Quorvanta.Audio.Runtime;
using Transform = Engine.Core.Transform;

public static partial class UITools
{
    /// <summary>
    /// The scale-in of an info page: after an initial delay the parts pop in one after another, each from
    /// scale zero with its own scale record, ease, gap and sound.
    /// </summary>
    public sealed class InfoTweenSequencer
    {
        public const float DefaultInitialDelay = 0.35f;

        public float _initialDelay = DefaultInitialDelay;
        public InfoTween[] _infoTweens = [];

        public InfoTweenSequencer()
        {
        }

        public InfoTweenSequencer(float initialDelay, params InfoTween[] infoTweens)
        {
            _initialDelay = initialDelay;
            _infoTweens = infoTweens ?? [];
        }

        /// <summary>Every part at scale zero.</summary>
        public void Reset()
        {
            foreach (var tween in _infoTweens)
                if (tween?.Target != null) tween.Target.LocalScale = Vector2.Zero;
        }

        /// <summary>Builds the page animation; it starts after the initial delay and belongs to the caller.</summary>
        public Sequence Play()
        {
            Reset();
            var sequence = Tween.Sequence().SetDelay(_initialDelay);
            foreach (var info in _infoTweens)
            {
                if (info?.Target == null || info.ScaleTweenConfig == null) continue;
                info.Target.LocalScale = Vector2.Zero;
                var sound = info.AudioClipConfig;
                var scale = info.Target.DOScale(info.ScaleTweenConfig)
                    .SetEase(info.Ease)
                    .SetDelay(info.Delay)
                    .OnStart(() =>
                    {
                        if (sound?.Clip != null) SoundEffectsManager.Instance?.PlayAudio(sound, false);
                    });
                sequence.Append(scale);
            }
            return sequence;
        }

        /// <summary>One part of an info page and how it pops in.</summary>
        public sealed class InfoTween
        {
            public Transform? _target;
            public Scale3DTweenConfig? _scaleTweenConfig;
            public AudioClipConfig? _audioClipConfig;
            public float _delay;
            public Ease _ease = Ease.OutBack;

            public InfoTween()
            {
            }

            public InfoTween(Transform target, Scale3DTweenConfig scaleTweenConfig, float delay = 0f, Ease ease = Ease.OutBack,
                AudioClipConfig? audioClipConfig = null)
            {
                _target = target;
                _scaleTweenConfig = scaleTweenConfig;
                _delay = delay;
                _ease = ease;
                _audioClipConfig = audioClipConfig;
            }

            public Transform? Target => _target;
            public Scale3DTweenConfig? ScaleTweenConfig => _scaleTweenConfig;
            public AudioClipConfig? AudioClipConfig => _audioClipConfig;
            public float Delay => _delay;
            public Ease Ease => _ease;
        }
    }
}
