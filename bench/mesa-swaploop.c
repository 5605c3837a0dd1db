/* The least GLX program that draws and swaps: a window, a legacy context, one triangle a frame, no texture, no
 * framebuffer object, no blit. Under bench/mesa-debug.sh -w's build with LP_RACE_SIGNAL_US and LP_NUM_THREADS=1 it
 * hangs as the game does, which shows the fence race is the driver's own and not how the game draws.
 *   swaploop [FRAMES [FINISH]]   FINISH 1: glFinish before each swap */
#include <GL/gl.h>
#include <GL/glx.h>
#include <X11/Xlib.h>
#include <stdio.h>
#include <stdlib.h>

int main(int argc, char **argv)
{
   int frames = argc > 1 ? atoi(argv[1]) : 600;
   int finish = argc > 2 && atoi(argv[2]); /* glFinish before each swap */
   Display *dpy = XOpenDisplay(NULL);
   if (!dpy) { fprintf(stderr, "swaploop: no display\n"); return 1; }
   int attrs[] = { GLX_RGBA, GLX_DOUBLEBUFFER, GLX_RED_SIZE, 8, GLX_GREEN_SIZE, 8, GLX_BLUE_SIZE, 8, None };
   XVisualInfo *vi = glXChooseVisual(dpy, DefaultScreen(dpy), attrs);
   if (!vi) { fprintf(stderr, "swaploop: no visual\n"); return 1; }
   XSetWindowAttributes swa = { .colormap = XCreateColormap(dpy, RootWindow(dpy, vi->screen), vi->visual, AllocNone) };
   Window win = XCreateWindow(dpy, RootWindow(dpy, vi->screen), 0, 0, 640, 360, 0, vi->depth, InputOutput, vi->visual,
                              CWColormap, &swa);
   XMapWindow(dpy, win);
   GLXContext ctx = glXCreateContext(dpy, vi, NULL, True);
   glXMakeCurrent(dpy, win, ctx);
   for (int i = 0; i < frames; i++) {
      glClearColor((i % 60) / 60.0f, 0.2f, 0.3f, 1.0f);
      glClear(GL_COLOR_BUFFER_BIT);
      glBegin(GL_TRIANGLES);
      glVertex2f(-0.5f, -0.5f); glVertex2f(0.5f, -0.5f); glVertex2f(0.0f, 0.5f);
      glEnd();
      if (finish) glFinish();
      glXSwapBuffers(dpy, win);
   }
   printf("swaploop: %d frames\n", frames);
   glXMakeCurrent(dpy, None, NULL);
   glXDestroyContext(dpy, ctx);
   XCloseDisplay(dpy);
   return 0;
}
